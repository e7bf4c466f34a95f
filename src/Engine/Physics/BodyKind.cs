namespace Brelt.Engine.Physics;

/// <summary>How the simulation treats a scene object's body.</summary>
internal enum BodyKind
{
    /// <summary>Colliders without a rigid body that were never moved.</summary>
    Static,

    /// <summary>Follows its transform: a kinematic rigid body, or plain colliders whose transform was written.</summary>
    Kinematic,

    /// <summary>Simulated; writes its pose to the transform.</summary>
    Dynamic,
}
