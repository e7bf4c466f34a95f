namespace Brelt.Engine.Animation;

/// <summary>What a clip curve drives on the object its path names.</summary>
public enum AnimatedProperty
{
    /// <summary>Not given: a clip that leaves it so does not load.</summary>
    None,

    /// <summary>Position relative to the parent, in units: channels X, Y, Z.</summary>
    LocalPosition,

    /// <summary>Rotation relative to the parent, as Euler degrees: channels X, Y, Z.</summary>
    LocalRotation,

    /// <summary>Scale relative to the parent: channels X, Y, Z.</summary>
    LocalScale,

    /// <summary>The colour of the object's UI graphic, else of its mesh renderer's own material: channels R, G, B, A.</summary>
    Color,

    /// <summary>The object's own active flag: channel Value, active above 0.5.</summary>
    Active,
}
