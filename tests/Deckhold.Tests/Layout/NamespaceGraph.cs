/*
 * Builds a directed graph of the namespaces in one assembly and reports its cycles. Read takes the
 * compiled code first, which fills _namespaces and _foreign, and then the sources, whose dotted
 * names NamespaceOf resolves against those sets, so the order matters. Both passes record edges
 * through Add. Cycles takes the groups from StronglyConnected and asks ShortestLoop for one loop
 * in each. TypeNamespaces turns metadata handles and signatures into namespace names, and Il picks
 * the tokens out of method bodies, which KeptForApiTests uses too.
 */
using System.Collections.Immutable;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using System.Text.RegularExpressions;

namespace Deckhold.Tests.Layout;

/// <summary>
/// Which of an assembly's namespaces use which, from two sources, so that neither hides an edge: the compiled
/// code (every type a signature, a field, a local, an attribute or an instruction names) and the source files
/// (their using directives and fully qualified names, which also catch constants the compiler folded away).
/// Each edge keeps one example of where it comes from, for the message that names a cycle.
/// </summary>
public sealed partial class NamespaceGraph
{
    /// <summary>
    /// From, then to, then the example. A namespace has an entry here once it uses another one, so
    /// look it up through Next unless the edge is known to exist.
    /// </summary>
    readonly Dictionary<string, Dictionary<string, string>> _edges = new(StringComparer.Ordinal);
    /// <summary>
    /// Every node of the graph, including those without an edge.
    /// </summary>
    readonly HashSet<string> _namespaces = new(StringComparer.Ordinal);
    // Namespaces of other assemblies the code names, so that a name in one of them is not taken for a name in
    // a shorter namespace of this one ("Deckhold.Hosting.RunOptions" is not in "Deckhold").
    readonly HashSet<string> _foreign = new(StringComparer.Ordinal);

    public IReadOnlyCollection<string> Namespaces => _namespaces;

    public IEnumerable<(string From, string To, string Why)> Edges =>
        _edges.SelectMany(e => e.Value.Select(t => (e.Key, t.Key, t.Value)));

    /// <summary>
    /// The graph of the namespaces defined in <paramref name="assemblyPath"/>, read from it and from the .cs
    /// files under <paramref name="sourceFolder"/> (none: from the compiled code alone).
    /// </summary>
    public static NamespaceGraph Read(string assemblyPath, string? sourceFolder)
    {
        var g = new NamespaceGraph();
        // Must come before the sources: ReadSources recognises just the namespaces found here.
        g.ReadCompiled(assemblyPath);
        if (sourceFolder != null) g.ReadSources(sourceFolder);
        return g;
    }

    /// <summary>Adds an edge by hand (a test's own graph).</summary>
    public void Add(string from, string to, string why)
    {
        _namespaces.Add(from);
        _namespaces.Add(to);
        // Use within one namespace registers the node but makes no edge, so a group of one is not
        // a cycle.
        if (from == to) return;
        if (!_edges.TryGetValue(from, out var targets)) _edges[from] = targets = new(StringComparer.Ordinal);
        // The first reason stays. As the compiled code is read first, its example wins over one
        // from the sources.
        targets.TryAdd(to, why);
    }

    /// <summary>
    /// Every cycle, one per group of namespaces that reach each other, each as the shortest loop through the
    /// group's first namespace, with the reason for each step.
    /// </summary>
    public IReadOnlyList<string> Cycles()
    {
        var found = new List<string>();
        foreach (var group in StronglyConnected().Where(c => c.Count > 1))
        {
            // The ordinal minimum makes the message the same however the group was discovered.
            var start = group.Min(StringComparer.Ordinal)!;
            var loop = ShortestLoop(start, group.ToHashSet(StringComparer.Ordinal));
            // Pairs each namespace with the one after it: the loop A, B, A gives A -> B and B ->
            // A. Each pair is an edge that ShortestLoop followed, so both lookups succeed.
            var steps = loop.Zip(loop.Skip(1), (a, b) => $"  {a} -> {b}: {_edges[a][b]}");
            found.Add($"{string.Join(" -> ", loop)} (the group: {string.Join(", ", group.Order(StringComparer.Ordinal))})\n{string.Join("\n", steps)}");
        }
        return found;
    }

    /// <summary>
    /// Sorted, so that the searches visit namespaces in the same order on every run and name the
    /// same loop.
    /// </summary>
    IEnumerable<string> Next(string n) => _edges.TryGetValue(n, out var t) ? t.Keys.Order(StringComparer.Ordinal) : [];

    /// <summary>
    /// Searches breadth first from start, so the first edge that leads back to it closes a shortest
    /// loop. Staying inside the group loses nothing, since every namespace on a loop through start
    /// belongs to start's group.
    /// </summary>
    List<string> ShortestLoop(string start, HashSet<string> within)
    {
        var from = new Dictionary<string, string>(StringComparer.Ordinal);
        var queue = new Queue<string>([start]);
        while (queue.Count > 0)
        {
            var n = queue.Dequeue();
            foreach (var m in Next(n).Where(within.Contains))
            {
                if (m == start)
                {
                    var path = new List<string> { start };
                    // Walks the predecessors back from n, inserting each at 1 so that the order
                    // turns round: with A -> B -> C -> A the path grows from A to A, C and then A,
                    // B, C, before A is added at the end.
                    for (var x = n; x != start; x = from[x]) path.Insert(1, x);
                    path.Add(start);
                    return path;
                }
                // The first arrival is by a shortest way, so a later one neither replaces the
                // predecessor nor queues the namespace again.
                if (from.TryAdd(m, n)) queue.Enqueue(m);
            }
        }
        // Not reached for the groups Cycles passes in: with more than one member that all reach
        // each other, start lies on a loop.
        throw new InvalidOperationException(start + " is on no loop");
    }

    // Tarjan's algorithm.
    List<List<string>> StronglyConnected()
    {
        int next = 0;
        // The order in which namespaces were first visited; low holds the smallest index known to
        // be reachable through namespaces still on the stack.
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        var low = new Dictionary<string, int>(StringComparer.Ordinal);
        var stack = new Stack<string>();
        // The same content as the stack, kept for quick lookup; the two must change together.
        var onStack = new HashSet<string>(StringComparer.Ordinal);
        var groups = new List<List<string>>();

        void Visit(string v)
        {
            index[v] = low[v] = next++;
            stack.Push(v);
            onStack.Add(v);
            foreach (var w in Next(v))
            {
                // An unvisited namespace is searched first and hands its low back. One still on
                // the stack belongs to a group not yet closed, so its index counts. One already
                // popped is in a finished group and is ignored, as counting it could keep this
                // group from closing.
                if (!index.ContainsKey(w))
                {
                    Visit(w);
                    low[v] = Math.Min(low[v], low[w]);
                }
                else if (onStack.Contains(w)) low[v] = Math.Min(low[v], index[w]);
            }
            // Equal values mark v as the first visited member of its group, and everything above
            // it on the stack belongs to it. With A -> B -> A, A gets 0 and B gets 1, B's low
            // drops to 0 so B returns here, and A then pops B and itself as one group.
            if (low[v] != index[v]) return;
            var group = new List<string>();
            string x;
            do
            {
                x = stack.Pop();
                onStack.Remove(x);
                group.Add(x);
            } while (x != v);
            groups.Add(group);
        }

        // One start may not reach everything, so each namespace still unvisited starts a search of
        // its own.
        foreach (var n in _namespaces.Order(StringComparer.Ordinal))
            if (!index.ContainsKey(n)) Visit(n);
        return groups;
    }

    // ---- the compiled code ----

    void ReadCompiled(string path)
    {
        using var pe = new PEReader(File.OpenRead(path));
        var md = pe.GetMetadataReader();
        var types = new TypeNamespaces(md);
        // Collected in full before any edge is read, because both _foreign and Uses depend on
        // knowing every namespace defined here.
        var own = new HashSet<string>(StringComparer.Ordinal);
        foreach (var h in md.TypeDefinitions)
            if (Own(md, h) is { } ns) own.Add(ns);
        // Adds the nodes directly, so a namespace that neither uses another nor is used still
        // appears.
        _namespaces.UnionWith(own);
        // A namespace that is defined here and also referenced in another assembly counts as this
        // one's, which keeps the two sets apart.
        foreach (var h in md.TypeReferences)
            _foreign.UnionWith(types.GetTypeFromReference(md, h, 0).Where(ns => !own.Contains(ns)));

        foreach (var th in md.TypeDefinitions)
        {
            if (Own(md, th) is not { } from) continue;
            var td = md.GetTypeDefinition(th);
            var type = md.GetString(td.Name);
            // Drops namespaces this assembly doesn't define, so the framework and other assemblies
            // don't become nodes.
            void Uses(IEnumerable<string> namespaces, string where)
            {
                foreach (var to in namespaces)
                    if (own.Contains(to)) Add(from, to, $"{type} ({where})");
            }
            void UsesEntity(EntityHandle h, string where) => Uses(types.Of(h), where);
            void Attributes(CustomAttributeHandleCollection attributes)
            {
                // The constructor leads to the attribute's type and its parameter types; the
                // argument values aren't read.
                foreach (var a in attributes) UsesEntity(md.GetCustomAttribute(a).Constructor, "an attribute");
            }

            // Nil for an interface, which has no base type.
            if (!td.BaseType.IsNil) UsesEntity(td.BaseType, "its base type");
            foreach (var i in td.GetInterfaceImplementations()) UsesEntity(md.GetInterfaceImplementation(i).Interface, "an interface");
            Attributes(td.GetCustomAttributes());
            foreach (var p in td.GetGenericParameters())
                foreach (var c in md.GetGenericParameter(p).GetConstraints()) UsesEntity(md.GetGenericParameterConstraint(c).Type, "a constraint");
            foreach (var fh in td.GetFields())
            {
                var f = md.GetFieldDefinition(fh);
                Uses(f.DecodeSignature(types, null), "field " + md.GetString(f.Name));
                Attributes(f.GetCustomAttributes());
            }
            // The property's own type needs no reading here, as it stands in the signatures of its
            // accessors, which are among the methods below.
            foreach (var ph in td.GetProperties()) Attributes(md.GetPropertyDefinition(ph).GetCustomAttributes());
            foreach (var mh in td.GetMethods())
            {
                var m = md.GetMethodDefinition(mh);
                var method = md.GetString(m.Name);
                var sig = m.DecodeSignature(types, null);
                Uses(sig.ReturnType.Concat(sig.ParameterTypes.SelectMany(x => x)), "the signature of " + method);
                Attributes(m.GetCustomAttributes());
                foreach (var p in m.GetGenericParameters())
                    foreach (var c in md.GetGenericParameter(p).GetConstraints()) UsesEntity(md.GetGenericParameterConstraint(c).Type, "a constraint");
                // No body, as for an abstract method; its signature has been counted already.
                if (m.RelativeVirtualAddress == 0) continue;
                var body = pe.GetMethodBody(m.RelativeVirtualAddress);
                // Nil when the body declares no locals.
                if (!body.LocalSignature.IsNil)
                    Uses(md.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(types, null).SelectMany(x => x), "a local in " + method);
                foreach (var (_, token) in Il.Tokens(body.GetILReader())) UsesEntity(MetadataTokens.EntityHandle(token), "the code of " + method);
            }
        }
    }

    /// <summary>The namespace of a type the assembly itself defines (a nested type's is its outer type's); null for the compiler's own.</summary>
    static string? Own(MetadataReader md, TypeDefinitionHandle h)
    {
        var ns = TypeNamespaces.Namespace(md, h);
        // The empty namespace is that of types declared outside any. The dots at the end of the
        // prefixes keep a namespace such as "Systems" from being left out.
        return ns.Length == 0 || ns.StartsWith("System.", StringComparison.Ordinal) || ns.StartsWith("Microsoft.", StringComparison.Ordinal) ? null : ns;
    }

    /// <summary>The namespaces a type, member or signature names.</summary>
    sealed class TypeNamespaces(MetadataReader md) : ISignatureTypeProvider<ImmutableArray<string>, object?>
    {
        static readonly ImmutableArray<string> None = [];

        /// <summary>
        /// Climbs to the outermost type, since a nested type's own namespace is empty in metadata.
        /// </summary>
        public static string Namespace(MetadataReader md, TypeDefinitionHandle h)
        {
            var td = md.GetTypeDefinition(h);
            while (td.IsNested) td = md.GetTypeDefinition(td.GetDeclaringType());
            return md.GetString(td.Namespace);
        }

        /// <summary>
        /// A method or field defined here gives just its owner's namespace, as the types in its
        /// signature are counted where it is declared. Handle kinds not listed give nothing.
        /// </summary>
        public ImmutableArray<string> Of(EntityHandle h) => h.Kind switch
        {
            HandleKind.TypeDefinition => GetTypeFromDefinition(md, (TypeDefinitionHandle)h, 0),
            HandleKind.TypeReference => GetTypeFromReference(md, (TypeReferenceHandle)h, 0),
            HandleKind.TypeSpecification => md.GetTypeSpecification((TypeSpecificationHandle)h).DecodeSignature(this, null),
            HandleKind.MethodDefinition => Of(md.GetMethodDefinition((MethodDefinitionHandle)h).GetDeclaringType()),
            HandleKind.FieldDefinition => Of(md.GetFieldDefinition((FieldDefinitionHandle)h).GetDeclaringType()),
            HandleKind.MemberReference => Member((MemberReferenceHandle)h),
            HandleKind.MethodSpecification => Instantiation((MethodSpecificationHandle)h),
            _ => None,
        };

        /// <summary>
        /// Gives the owner's namespace and those of the types in the member's signature. Field and
        /// method signatures are decoded differently, so the kind has to be checked first.
        /// </summary>
        ImmutableArray<string> Member(MemberReferenceHandle h)
        {
            var member = md.GetMemberReference(h);
            var owner = Of(member.Parent);
            if (member.GetKind() == MemberReferenceKind.Field) return owner.AddRange(member.DecodeFieldSignature(this, null));
            var sig = member.DecodeMethodSignature(this, null);
            return owner.AddRange(sig.ReturnType).AddRange(sig.ParameterTypes.SelectMany(x => x));
        }

        /// <summary>
        /// A call of a generic method such as Make&lt;Card&gt;() uses the namespace of Card as well
        /// as whatever the method itself names.
        /// </summary>
        ImmutableArray<string> Instantiation(MethodSpecificationHandle h)
        {
            var instantiation = md.GetMethodSpecification(h);
            return Of(instantiation.Method).AddRange(instantiation.DecodeSignature(this, null).SelectMany(x => x));
        }

        public ImmutableArray<string> GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle h, byte kind) => [Namespace(reader, h)];

        /// <summary>
        /// Climbs from a nested type's reference to its outermost one, which holds the namespace.
        /// </summary>
        public ImmutableArray<string> GetTypeFromReference(MetadataReader reader, TypeReferenceHandle h, byte kind)
        {
            var tr = reader.GetTypeReference(h);
            while (tr.ResolutionScope.Kind == HandleKind.TypeReference) tr = reader.GetTypeReference((TypeReferenceHandle)tr.ResolutionScope);
            return [reader.GetString(tr.Namespace)];
        }

        public ImmutableArray<string> GetTypeFromSpecification(MetadataReader reader, object? context, TypeSpecificationHandle h, byte kind) =>
            reader.GetTypeSpecification(h).DecodeSignature(this, context);

        /// <summary>
        /// For List&lt;Card&gt;, the namespace of List followed by that of Card. Repeats may stay,
        /// as Add ignores an edge it already has.
        /// </summary>
        public ImmutableArray<string> GetGenericInstantiation(ImmutableArray<string> type, ImmutableArray<ImmutableArray<string>> arguments) =>
            type.AddRange(arguments.SelectMany(x => x));

        public ImmutableArray<string> GetFunctionPointerType(MethodSignature<ImmutableArray<string>> s) =>
            s.ReturnType.AddRange(s.ParameterTypes.SelectMany(x => x));

        /// <summary>
        /// An array, reference, pointer or pinned local names no namespace beyond its element's.
        /// </summary>
        public ImmutableArray<string> GetArrayType(ImmutableArray<string> element, ArrayShape shape) => element;
        public ImmutableArray<string> GetByReferenceType(ImmutableArray<string> element) => element;
        public ImmutableArray<string> GetPointerType(ImmutableArray<string> element) => element;
        public ImmutableArray<string> GetPinnedType(ImmutableArray<string> element) => element;
        public ImmutableArray<string> GetSZArrayType(ImmutableArray<string> element) => element;
        /// <summary>
        /// The modifier, such as the marker on an init accessor's return type, is left out and the
        /// type beneath it is kept.
        /// </summary>
        public ImmutableArray<string> GetModifiedType(ImmutableArray<string> modifier, ImmutableArray<string> unmodified, bool isRequired) => unmodified;
        /// <summary>
        /// A type parameter belongs to no namespace. Its constraints do, and ReadCompiled reads
        /// those separately.
        /// </summary>
        public ImmutableArray<string> GetGenericMethodParameter(object? context, int index) => None;
        public ImmutableArray<string> GetGenericTypeParameter(object? context, int index) => None;
        public ImmutableArray<string> GetPrimitiveType(PrimitiveTypeCode code) => None;
    }

    /// <summary>The metadata tokens a method body's instructions carry (types, members, signatures), strings left out, each with its instruction.</summary>
    internal static class Il
    {
        /// <summary>
        /// Walks the body one instruction at a time. Every operand must be stepped over by its
        /// exact size, or its bytes would be read as instructions and the rest of the list would be
        /// wrong. The reader is a struct passed by value, so the caller's own position doesn't
        /// move.
        /// </summary>
        public static List<(ILOpCode Op, int Token)> Tokens(BlobReader il)
        {
            var tokens = new List<(ILOpCode, int)>();
            while (il.RemainingBytes > 0)
            {
                byte first = il.ReadByte();
                // 0xFE starts a two-byte instruction: 0xFE then 0x06 gives 0xFE06, which is Ldftn.
                var op = first == 0xFE ? (ILOpCode)(0xFE00 | il.ReadByte()) : (ILOpCode)first;
                switch (Operand(op))
                {
                    case Kind.Token: tokens.Add((op, il.ReadInt32())); break;
                    case Kind.Switch:
                        // A count followed by that many four-byte jump offsets: with 3 targets, 12
                        // bytes are skipped after the count.
                        int targets = il.ReadInt32();
                        il.Offset += 4 * targets;
                        break;
                    case Kind.Four: il.Offset += 4; break;
                    case Kind.Eight: il.Offset += 8; break;
                    case Kind.Two: il.Offset += 2; break;
                    case Kind.One: il.Offset += 1; break;
                }
            }
            return tokens;
        }

        enum Kind { None, One, Two, Four, Eight, Token, Switch }

        /// <summary>
        /// Gives the size and sort of an instruction's operand. Whatever isn't listed counts as
        /// having none, so an instruction with an operand must be listed here. Ldstr and Calli
        /// carry tokens too but are skipped as four plain bytes; the one in Ldstr points to text,
        /// not to a type or member.
        /// </summary>
        static Kind Operand(ILOpCode op) => op switch
        {
            ILOpCode.Switch => Kind.Switch,
            ILOpCode.Ldstr or ILOpCode.Calli => Kind.Four,
            ILOpCode.Ldtoken or ILOpCode.Call or ILOpCode.Callvirt or ILOpCode.Newobj or ILOpCode.Jmp
                or ILOpCode.Ldfld or ILOpCode.Ldflda or ILOpCode.Stfld or ILOpCode.Ldsfld or ILOpCode.Ldsflda or ILOpCode.Stsfld
                or ILOpCode.Ldftn or ILOpCode.Ldvirtftn or ILOpCode.Box or ILOpCode.Unbox or ILOpCode.Unbox_any
                or ILOpCode.Castclass or ILOpCode.Isinst or ILOpCode.Newarr or ILOpCode.Ldelema or ILOpCode.Ldelem
                or ILOpCode.Stelem or ILOpCode.Ldobj or ILOpCode.Stobj or ILOpCode.Cpobj or ILOpCode.Initobj
                or ILOpCode.Sizeof or ILOpCode.Mkrefany or ILOpCode.Refanyval or ILOpCode.Constrained => Kind.Token,
            ILOpCode.Ldc_i8 or ILOpCode.Ldc_r8 => Kind.Eight,
            ILOpCode.Ldc_i4 or ILOpCode.Ldc_r4 or ILOpCode.Br or ILOpCode.Brfalse or ILOpCode.Brtrue or ILOpCode.Beq
                or ILOpCode.Bge or ILOpCode.Bgt or ILOpCode.Ble or ILOpCode.Blt or ILOpCode.Bne_un or ILOpCode.Bge_un
                or ILOpCode.Bgt_un or ILOpCode.Ble_un or ILOpCode.Blt_un or ILOpCode.Leave => Kind.Four,
            ILOpCode.Ldarg or ILOpCode.Ldarga or ILOpCode.Starg or ILOpCode.Ldloc or ILOpCode.Ldloca or ILOpCode.Stloc => Kind.Two,
            ILOpCode.Br_s or ILOpCode.Brfalse_s or ILOpCode.Brtrue_s or ILOpCode.Beq_s or ILOpCode.Bge_s or ILOpCode.Bgt_s
                or ILOpCode.Ble_s or ILOpCode.Blt_s or ILOpCode.Bne_un_s or ILOpCode.Bge_un_s or ILOpCode.Bgt_un_s
                or ILOpCode.Ble_un_s or ILOpCode.Blt_un_s or ILOpCode.Leave_s or ILOpCode.Ldc_i4_s or ILOpCode.Ldarg_s
                or ILOpCode.Ldarga_s or ILOpCode.Starg_s or ILOpCode.Ldloc_s or ILOpCode.Ldloca_s or ILOpCode.Stloc_s
                or ILOpCode.Unaligned => Kind.One,
            _ => Kind.None,
        };
    }

    // ---- the sources ----

    [GeneratedRegex(@"^\s*namespace\s+([\w.]+)\s*[;{]", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    /// <summary>
    /// Captures the name after any "static" or alias: "using X = A.B.C;" gives "A.B.C". An alias
    /// for a generic type doesn't match and so stays in the text, where DottedName can find its
    /// names.
    /// </summary>
    [GeneratedRegex(@"^\s*(?:global\s+)?using\s+(?:static\s+)?(?:\w+\s*=\s*)?([\w.]+)\s*;", RegexOptions.Multiline)]
    private static partial Regex UsingLine();

    /// <summary>
    /// The leftmost match wins, so "//" inside a quoted string goes with the string, and a quote
    /// inside a comment goes with the comment. Singleline lets a block comment run over several
    /// lines.
    /// </summary>
    [GeneratedRegex(@"//[^\n]*|/\*.*?\*/|@""(?:[^""]|"""")*""|""(?:[^""\\\n]|\\.)*""|'(?:[^'\\\n]|\\.)'", RegexOptions.Singleline)]
    private static partial Regex CommentOrText();

    /// <summary>
    /// At least two parts, each with a capital. The look behind refuses a start inside a longer
    /// name or after a dot, so in "card.Color.Red" the part "Color.Red" isn't taken for a full
    /// name.
    /// </summary>
    [GeneratedRegex(@"(?<![\w.])[A-Z]\w*(?:\.[A-Z]\w*)+")]
    private static partial Regex DottedName();

    void ReadSources(string folder)
    {
        // A copy, because Add puts further names into _namespaces during the loop, and names
        // should resolve to compiled namespaces alone.
        var own = _namespaces.ToHashSet(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories))
        {
            // Forward slashes let the prefix checks below work on Windows too. They apply to obj
            // and bin directly under the folder.
            var rel = Path.GetRelativePath(folder, file).Replace('\\', '/');
            if (rel.StartsWith("obj/", StringComparison.Ordinal) || rel.StartsWith("bin/", StringComparison.Ordinal)) continue;
            var text = File.ReadAllText(file);
            // The first declaration stands for the whole file, and a file without one adds
            // nothing.
            var declared = NamespaceLine().Match(text);
            if (!declared.Success) continue;
            var from = declared.Groups[1].Value;
            var name = Path.GetFileName(file);
            foreach (Match u in UsingLine().Matches(text))
            {
                // A namespace, or a type in one (using static, an alias).
                var named = u.Groups[1].Value;
                var ns = NamespaceOf(named, own);
                if (ns != null) Add(from, ns, $"{name} (using {named})");
            }
            // A fully qualified name names its namespace as plainly as a using does.
            var code = CommentOrText().Replace(text, " ");
            // The usings were recorded above with their own reason, so they are blanked along with
            // the namespace line and what remains is the code itself.
            code = UsingLine().Replace(NamespaceLine().Replace(code, " "), " ");
            foreach (Match d in DottedName().Matches(code))
            {
                var ns = NamespaceOf(d.Value, own);
                if (ns != null) Add(from, ns, $"{name} (names {d.Value})");
            }
        }
    }

    /// <summary>
    /// This assembly's namespace a dotted name is, or is in: the longest namespace it starts with, unless
    /// that is another assembly's.
    /// </summary>
    string? NamespaceOf(string dotted, HashSet<string> own)
    {
        // Cuts the last part off until a known namespace is left: with "A.B" and "A.B.C" defined
        // here, "A.B.C.Card.Size" becomes "A.B.C.Card" and then "A.B.C", which is returned before
        // the shorter "A.B" is tried.
        for (var candidate = dotted; ; )
        {
            if (own.Contains(candidate)) return candidate;
            // Stops at the longest match even though it is foreign; cutting further could end in a
            // shorter namespace of this assembly and make a false edge.
            if (_foreign.Contains(candidate)) return null;
            int dot = candidate.LastIndexOf('.');
            // The last part matched nothing, as with a type and member like "Math.Min", so no edge
            // is made.
            if (dot < 0) return null;
            candidate = candidate[..dot];
        }
    }
}
