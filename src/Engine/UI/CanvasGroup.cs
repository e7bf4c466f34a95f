namespace Brelt.Engine.UI;

/// <summary>
/// Group settings for a UI subtree. Opacity multiplies into every graphic below (nested groups multiply);
/// with <see cref="Interactable"/> off the controls below ignore the pointer; with <see cref="BlocksInput"/> off
/// nothing below catches the pointer, so presses pass through to what lies underneath (other UI or the game).
/// </summary>
public sealed class CanvasGroup : Component, Brelt.Engine.Tweening.IAlphaTarget
{
    public CanvasGroup() => UiPart = UiPart.Group;

    private float _alpha = 1f;
    private bool _interactable = true;
    private bool _blocksInput = true;

    /// <summary>Opacity from 0 to 1 (clamped), multiplied into the children. Default 1.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Whether the controls below respond. Default true.</summary>
    public bool Interactable { get => _interactable; set => _interactable = value; }

    /// <summary>Whether the graphics below catch the pointer. Default true.</summary>
    public bool BlocksInput { get => _blocksInput; set => _blocksInput = value; }
}
