using System.Reflection;

namespace Ark.Roost.Utilities;

/// <summary>A table of values indexed like the declared values of <typeparamref name="TEnum"/>.</summary>
public sealed class EnumDataContainer<TValue, TEnum> where TEnum : struct, Enum
{
    // Declaration order, which Enum.GetValues does not promise (it sorts by value).
    static readonly TEnum[] DeclaredValues = typeof(TEnum)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .OrderBy(f => f.MetadataToken)
        .Select(f => (TEnum)f.GetValue(null)!)
        .ToArray();

    public TValue[] content;
    public TEnum enumType;

    public EnumDataContainer() : this(Array.Empty<TValue>()) { }

    public EnumDataContainer(TValue[] content)
    {
        ArgumentNullException.ThrowIfNull(content);
        this.content = content;
    }

    public TValue this[int i] => content[i];

    /// <summary>The <paramref name="i"/>-th declared value of the enumeration.</summary>
    public TEnum GetEnumType(int i) => DeclaredValues[i];

    public int Length => content.Length;
}
