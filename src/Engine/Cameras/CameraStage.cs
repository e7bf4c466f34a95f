namespace Brelt.Engine.Cameras;

/// <summary>The stages of a virtual camera's pipeline, in the order they run each frame.</summary>
public enum CameraStage
{
    /// <summary>Places the camera: on its own transform, or following its follow target with damping.</summary>
    Body,

    /// <summary>Turns the camera: keeps its own rotation, or looks at its look-at target with damping.</summary>
    Aim,

    /// <summary>Adds the shake of the noise stage as a correction that damping never sees.</summary>
    Noise,

    /// <summary>The state is complete; extensions may still adjust it before the brain reads it.</summary>
    Finalize,
}
