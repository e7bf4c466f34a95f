namespace Brelt.Engine.UI;

/// <summary>The part a component plays in the interface layout (<see cref="Component.UiPart"/>).</summary>
internal enum UiPart : byte
{
    None,
    Rect,
    Group,
    Scroll,
    Graphic,
}
