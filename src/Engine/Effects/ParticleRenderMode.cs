namespace Brelt.Engine.Effects;

/// <summary>How particles are laid in the view.</summary>
public enum ParticleRenderMode
{
    /// <summary>Each particle faces the camera.</summary>
    Billboard = 0,

    /// <summary>Each particle lies flat across the effect's <see cref="ParticleEffect.Direction"/> axis: decals on the ground.</summary>
    Flat = 1,
}
