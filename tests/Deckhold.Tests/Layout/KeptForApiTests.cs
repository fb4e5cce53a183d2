/*
 * Checks the rules for members marked with KeptForApiAttribute by comparing two views of the built
 * assemblies. Kept collects the marked members through reflection, and Calls reads the method
 * bodies from the .dll files for (caller, callee) pairs. The two meet as plain strings,
 * "Namespace.Type::Name" with '/' before a nested type, so TypeName, OwnerName and Kept must spell
 * names alike or a call goes unnoticed. OuterMethod maps compiler-made methods back to the method
 * that was written.
 */
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using Ark.Roost.Utilities;

namespace Deckhold.Tests.Layout;

/// <summary>
/// Members kept only because they are named (<see cref="KeptForApiAttribute"/>) stay out of the game's
/// own code, and those that answer one of its rules ask the live rule instead of keeping a copy.
/// </summary>
public class KeptForApiTests
{
    /// <summary>
    /// Assembly names, used both to load each assembly and to find its .dll beside the tests.
    /// </summary>
    static readonly string[] Product = ["Engine", "Engine.Raylib", "Wisp", "Ark.Roost", "Deckhold.Game", "Deckhold.Hosting", "Deckhold"];

    /// <summary>Every marked member of the product, as "Namespace.Type::Name" (a property by its accessors).</summary>
    static HashSet<string> Kept()
    {
        var kept = new HashSet<string>(StringComparer.Ordinal);
        foreach (var name in Product)
            foreach (var type in Assembly.Load(name).GetTypes())
                foreach (var member in type.GetMembers(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly))
                {
                    if (member.GetCustomAttribute<KeptForApiAttribute>() == null) continue;
                    // Reflection joins a nested type with '+', while TypeName below uses '/'. The
                    // name holds no parameters, so marking one overload covers its namesakes in
                    // the same type.
                    var owner = type.FullName!.Replace('+', '/');
                    if (member is PropertyInfo p)
                    {
                        // Compiled code calls the accessors and not the property, so get_X and
                        // set_X are the names that can match a callee.
                        if (p.GetMethod != null) kept.Add(owner + "::" + p.GetMethod.Name);
                        if (p.SetMethod != null) kept.Add(owner + "::" + p.SetMethod.Name);
                    }
                    else kept.Add(owner + "::" + member.Name);
                }
        return kept;
    }

    /// <summary>Each call, delegate or construction a method body of <paramref name="assembly"/> makes, as (caller, callee).</summary>
    static IEnumerable<(string Caller, string Callee)> Calls(string assembly)
    {
        using var pe = new PEReader(File.OpenRead(Path.Combine(AppContext.BaseDirectory, assembly + ".dll")));
        var md = pe.GetMetadataReader();
        // Filled completely before returning, because the bodies can't be read once pe is
        // disposed.
        var found = new List<(string, string)>();
        foreach (var th in md.TypeDefinitions)
            foreach (var mh in md.GetTypeDefinition(th).GetMethods())
            {
                var m = md.GetMethodDefinition(mh);
                // An address of zero means there is no body to read, as for an abstract or
                // interface method.
                if (m.RelativeVirtualAddress == 0) continue;
                var caller = TypeName(md, th) + "::" + md.GetString(m.Name);
                // Ldftn and Ldvirtftn load a method's address, which is how a delegate is made, so
                // passing a method along counts as a use. A callee that can't be named gives null
                // and is dropped.
                foreach (var (op, token) in NamespaceGraph.Il.Tokens(pe.GetMethodBody(m.RelativeVirtualAddress).GetILReader()))
                    if (op is ILOpCode.Call or ILOpCode.Callvirt or ILOpCode.Newobj or ILOpCode.Ldftn or ILOpCode.Ldvirtftn or ILOpCode.Jmp
                        && Callee(md, MetadataTokens.EntityHandle(token)) is { } callee)
                        found.Add((caller, callee));
            }
        return found;
    }

    [Fact]
    public void No_code_of_the_game_calls_a_member_kept_for_its_name()
    {
        var kept = Kept();
        // Proves that the marks are found at all; with an empty set the search below would have
        // nothing to find and would pass.
        Assert.Contains("Game.Puzzle.GamePlay.CardHolders.CardMatchHandler::IsAllNeighbourHasSameColor", kept);
        // One kept member may call another. The caller goes through OuterMethod first, so a lambda
        // inside a kept member counts as that member.
        var uses = Product.SelectMany(Calls)
            .Where(c => kept.Contains(c.Callee) && !kept.Contains(OuterMethod(c.Caller)))
            .Select(c => $"{c.Caller} calls {c.Callee}").Distinct().ToList();
        Assert.True(uses.Count == 0, "kept only for their names, yet called:\n" + string.Join("\n", uses));
    }

    [Theory]
    [InlineData("Game.Puzzle.GamePlay.CardHolders.CardHolder::FindConsecutiveCards", "Game.Puzzle.Rules.PuzzleBoard::LongestRun")]
    [InlineData("Game.Puzzle.GamePlay.CardStacks.CardStackCardSpawnerHandler::SortEnumArray", "Game.Puzzle.GamePlay.CardStacks.CardStackCardSpawnerHandler::SortStable")]
    [InlineData("Game.Puzzle.GamePlay.CardStacks.CardStackCardSpawnerHandler::GetRandomColors", "Game.Puzzle.GamePlay.CardStacks.CardStackCardSpawnerHandler::FillRandomColors")]
    public void A_kept_member_that_answers_a_rule_asks_the_live_one(string kept, string rule)
    {
        // The caller is compared as compiled, without OuterMethod, so the call has to stand in the
        // member's own body and not in a lambda or iterator.
        Assert.Contains((kept, rule), Calls("Deckhold.Game"));
    }

    // A lambda or an iterator is compiled into a method of a nested type; it belongs to the method that made it.
    static string OuterMethod(string caller)
    {
        int sep = caller.IndexOf("::", StringComparison.Ordinal);
        var type = caller[..sep];
        var method = caller[(sep + 2)..];
        // For an iterator, "N.T/<Run>d__3::MoveNext" leaves "Run>d__3" as the inner part and gives
        // "N.T::Run". For a closure the inner part starts with '>', so just the type is cut back
        // to "N.T" and the method name is resolved below.
        int nested = type.IndexOf("/<", StringComparison.Ordinal);
        if (nested >= 0)
        {
            // <Name>d__3 (an iterator) or <>c__DisplayClass..., with the method as <Name>b__0.
            var inner = type[(nested + 2)..];
            var name = inner.Length > 0 && inner[0] != '>' ? inner[..inner.IndexOf('>')] : null;
            type = type[..nested];
            if (name != null) return type + "::" + name;
        }
        // "<Run>b__0" has its '>' at 4, so characters 1 to 3 give "Run". An index of 1 would mean
        // an empty name, and such a method keeps its own.
        if (method.StartsWith('<') && method.IndexOf('>') is > 1 and var end) return type + "::" + method[1..end];
        return type + "::" + method;
    }

    static string TypeName(MetadataReader md, TypeDefinitionHandle h)
    {
        var t = md.GetTypeDefinition(h);
        var name = md.GetString(t.Name);
        // A nested type has no namespace of its own in metadata, so the walk goes out to the
        // outermost type and takes the namespace there: Inner within Outer in N gives
        // "N.Outer/Inner".
        while (t.IsNested)
        {
            t = md.GetTypeDefinition(t.GetDeclaringType());
            name = md.GetString(t.Name) + "/" + name;
        }
        return md.GetString(t.Namespace) + "." + name;
    }

    /// <summary>
    /// Names the method behind a token in the same form as Kept, or gives null when it has no named
    /// owner.
    /// </summary>
    static string? Callee(MetadataReader md, EntityHandle h)
    {
        switch (h.Kind)
        {
            case HandleKind.MethodDefinition:
                var def = md.GetMethodDefinition((MethodDefinitionHandle)h);
                return TypeName(md, def.GetDeclaringType()) + "::" + md.GetString(def.Name);
            case HandleKind.MemberReference:
                var member = md.GetMemberReference((MemberReferenceHandle)h);
                return OwnerName(md, member.Parent) is { } owner ? owner + "::" + md.GetString(member.Name) : null;
            case HandleKind.MethodSpecification:
                // A call of a generic method with its type arguments; the method beneath it is a
                // definition or a reference, so one more step names it.
                return Callee(md, md.GetMethodSpecification((MethodSpecificationHandle)h).Method);
            default:
                return null;
        }
    }

    static string? OwnerName(MetadataReader md, EntityHandle owner)
    {
        switch (owner.Kind)
        {
            case HandleKind.TypeDefinition:
                return TypeName(md, (TypeDefinitionHandle)owner);
            case HandleKind.TypeReference:
                var names = new List<string>();
                var tr = md.GetTypeReference((TypeReferenceHandle)owner);
                names.Add(md.GetString(tr.Name));
                // A nested type's reference has its outer type's reference as scope. Names are put
                // in front on the way out, and the last reference reached holds the namespace.
                while (tr.ResolutionScope.Kind == HandleKind.TypeReference)
                {
                    tr = md.GetTypeReference((TypeReferenceHandle)tr.ResolutionScope);
                    names.Insert(0, md.GetString(tr.Name));
                }
                return md.GetString(tr.Namespace) + "." + string.Join("/", names);
            case HandleKind.TypeSpecification:
                // A generic instance: its generic type.
                var blob = md.GetBlobReader(md.GetTypeSpecification((TypeSpecificationHandle)owner).Signature);
                // Other constructed types, such as arrays, have no named owner here, so calls on
                // them are dropped.
                if (blob.ReadSignatureTypeCode() != SignatureTypeCode.GenericTypeInstance) return null;
                // Steps over the class or value type marker that stands before the handle. The
                // type arguments stay unread, so each instance of a generic type gets the same
                // name.
                blob.ReadSignatureTypeCode();
                return OwnerName(md, blob.ReadTypeHandle());
            default:
                return null;
        }
    }
}
