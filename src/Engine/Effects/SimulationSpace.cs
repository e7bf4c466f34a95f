namespace Brelt.Engine.Effects;

/// <summary>Where particle positions and velocities live.</summary>
public enum SimulationSpace
{
    /// <summary>Relative to the effect's object (its position and rotation; scale is not applied): particles move with it.</summary>
    Local = 0,

    /// <summary>In the world: once emitted, particles stay behind when the effect's object moves.</summary>
    World = 1,
}
