using System.Diagnostics.CodeAnalysis;

namespace Quillmoor.Core.Runtime.Configs;

/// <summary>Lists a configuration class in the editor's configuration window; loading ignores it.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
[SuppressMessage("Design", "CA1036", Justification = "Only orders the configuration window's list; an unordered entry sorts first, so it is no order for operators.")]
public class ConfigAttribute : Attribute, IComparable
{
    public const int UndefinedOrderId = -1;

    public ConfigAttribute(string name, int orderId = UndefinedOrderId)
    {
        Name = name;
        OrderId = orderId;
    }

    public string Name { get; }

    public int OrderId { get; }

    /// <summary>
    /// Ascending by <see cref="OrderId"/>, then ordinal by <see cref="Name"/>. An unordered other entry
    /// (none, not a configuration attribute, or order -1) gives -1, unless this one is unordered too: two unordered
    /// entries go by name, so an entry compared with itself gives 0.
    /// </summary>
    public int CompareTo(object? obj)
    {
        if (obj is not ConfigAttribute other || (other.OrderId == UndefinedOrderId && OrderId != UndefinedOrderId))
            return -1;
        if (other.OrderId == OrderId)
            return string.CompareOrdinal(Name, other.Name);
        return other.OrderId < OrderId ? 1 : -1;
    }
}
