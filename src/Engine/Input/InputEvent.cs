using System.Numerics;

namespace Brelt.Engine.Input;

public enum InputEventKind
{
    PointerDown,
    PointerUp,
    PointerMove,
    KeyDown,
    KeyUp,
    Scroll,
}

/// <summary>
/// One raw input event from a backend or a script, in window pixels (origin top left, y down). A scroll carries its
/// wheel travel in <paramref name="Amount"/>: notches, positive away from the user (the content moves down).
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Position, int Button = 0, Key Key = Key.None, float Amount = 0f);
