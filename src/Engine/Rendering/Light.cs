using System.Numerics;

namespace Brelt.Engine.Rendering;

/// <summary>A directional light shining along the transform's forward.</summary>
public sealed class Light : Behaviour
{
    private static readonly List<Light> EnabledLights = new();

    public Color Color = new(1f, 0.98f, 0.94f);

    public float Intensity = 1f;

    /// <summary>The first enabled light, or null.</summary>
    public static Light? Main => EnabledLights.Count > 0 ? EnabledLights[0] : null;

    public Vector3 Direction => Transform.Forward;

    protected override void OnEnable() => EnabledLights.Add(this);

    protected override void OnDisable() => EnabledLights.Remove(this);
}
