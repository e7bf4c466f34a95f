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
}
