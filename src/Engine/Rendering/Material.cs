namespace Brelt.Engine.Rendering;

/// <summary>
/// Surface look: a colour lit by the scene's light. A sky material uses <see cref="Color"/> at the top and
/// <see cref="SecondaryColor"/> at the horizon. Shared materials are assets; renderers make private copies.
/// </summary>
public sealed class Material : Brelt.Engine.Assets.DataAsset
{
    public Color Color = Color.White;

    public Color SecondaryColor = Color.White;

    /// <summary>0 for a matt surface, up to 1 for a strong highlight.</summary>
    public float Glossiness = 0.2f;

    /// <summary>Drawn without lighting (flat colour), for marks and effects.</summary>
    public bool Unlit;

    public Material()
    {
        Name = "Material";
    }

    public Material(Color color) : this()
    {
        Color = color;
    }

    /// <summary>A new material with the same values; changing it leaves this one as it is.</summary>
    public Material Clone() => new()
    {
        Name = Name,
        Color = Color,
        SecondaryColor = SecondaryColor,
        Glossiness = Glossiness,
        Unlit = Unlit,
    };
}
