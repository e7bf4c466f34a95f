namespace Brelt.Engine.Input;

/// <summary>
/// A pointer button's edges in one frame, in the order they happened, as the game sees them (presses the UI
/// claimed left out). Edges alternate, so two or more collapse to the first and the last; whether the button is
/// held at the end of the frame tells which.
/// </summary>
public enum PointerEdges
{
    None,

    /// <summary>Went down; held at the end of the frame.</summary>
    Press,

    /// <summary>Went up; not held at the end of the frame.</summary>
    Release,

    /// <summary>A tap within the frame: went down, then up again; not held at its end.</summary>
    PressThenRelease,

    /// <summary>Lifted and put down again within the frame: the earlier touch ended, a new one began; held at its end.</summary>
    ReleaseThenPress,
}
