namespace Quillmoor.Meta.Runtime.Extensions;

/// <summary>The pictures of an item in menus: its icon and its background.</summary>
public sealed class SimpleMetaDisplay : MetaExtensionBase
{
    public string? Icon;
    public string? Background;
}
