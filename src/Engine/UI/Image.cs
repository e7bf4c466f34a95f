namespace Brelt.Engine.UI;

/// <summary>
/// A filled rectangle with optional rounded corners and an optional picture. <see cref="FillAmount"/> below 1
/// draws only that fraction from the left edge: a progress bar.
/// </summary>
public sealed class Image : UiGraphic
{
    private float _fillAmount = 1f;
    private float _cornerRadius;
    private string? _picture;
    private Color _outlineColor = new(0f, 0f, 0f, 0f);
    private float _outlineWidth;

    /// <summary>The drawn fraction from 0 to 1 (clamped), filling from the left. Default 1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Corner radius in canvas units; 0 for square corners. Limited to half the shorter side when drawn.</summary>
    public float CornerRadius
    {
        get => _cornerRadius;
        set => _cornerRadius = MathF.Max(0f, value);
    }

    /// <summary>
    /// An image file under the data folder (for example "Pictures/Coin.png"), stretched over the rectangle and tinted
    /// by the colour; null for a plain colour.
    /// </summary>
    public string? Picture { get => _picture; set => _picture = value; }

    /// <summary>
    /// The colour of a line drawn just inside the edge, over the fill; transparent (the default) for none. A light
    /// shape with a dark outline stays visible on light and dark ground alike.
    /// </summary>
    public Color OutlineColor { get => _outlineColor; set => _outlineColor = value; }

    /// <summary>The outline's width in canvas units; 0 (the default) for none.</summary>
    public float OutlineWidth
    {
        get => _outlineWidth;
        set => _outlineWidth = float.IsNaN(value) ? 0f : MathF.Max(0f, value);
    }

    /// <summary>Whether an outline is drawn.</summary>
    public bool HasOutline => _outlineWidth > 0f && _outlineColor.A > 0f;
}
