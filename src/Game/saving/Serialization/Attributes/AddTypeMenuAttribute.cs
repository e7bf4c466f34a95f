namespace Quillmoor.Modules.Utils.Serialization.Attributes;

/// <summary>Where a class appears in the editor's type picker for polymorphic references: a menu path split at "/".</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct, AllowMultiple = false, Inherited = false)]
public sealed class AddTypeMenuAttribute : Attribute
{
    private const char Separator = '/';

    public AddTypeMenuAttribute(string menuName, int order = 0)
    {
        MenuName = menuName;
        Order = order;
    }

    public string MenuName { get; }

    public int Order { get; }

    /// <summary>The parts of the menu path; empty parts (two separators in a row, a leading one) are dropped, and a blank name has none.</summary>
    public string[] GetSplitMenuName() =>
        string.IsNullOrWhiteSpace(MenuName) ? [] : MenuName.Split(Separator, StringSplitOptions.RemoveEmptyEntries);

    /// <summary>The last part of the path, or null when there is none.</summary>
    public string? GetTypeNameWithoutPath() => GetSplitMenuName() is { Length: > 0 } parts ? parts[^1] : null;
}
