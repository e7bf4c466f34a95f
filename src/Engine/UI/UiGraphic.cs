namespace Brelt.Engine.UI;

/// <summary>
/// Something drawn on the canvas inside its object's <see cref="UiRect"/>. Drawn only while enabled on an active
/// object; later siblings (and children) draw over earlier ones. A graphic that <see cref="BlocksPointer"/> catches
/// presses inside its rectangle, so they do not reach the game.
/// </summary>
public abstract class UiGraphic : Behaviour, Brelt.Engine.Tweening.IColorTarget
{
    protected UiGraphic() => UiPart = UiPart.Graphic;

    private Color _color = Color.White;
    private bool _blocksPointer = true;

    [NonSerialized] private Color _tint = Color.White;

    /// <summary>The graphic's colour (alpha included). Default white.</summary>
    public Color Color { get => _color; set => _color = value; }

    /// <summary>Whether presses inside the rectangle belong to the UI.</summary>
    public bool BlocksPointer { get => _blocksPointer; set => _blocksPointer = value; }

    /// <summary>A runtime colour multiplied over <see cref="Color"/>: how a control shows hover and press. Not saved.</summary>
    public Color Tint { get => _tint; set => _tint = value; }
}
