using System.Numerics;
using Brelt.Engine.Rendering;
using Brelt.Engine.Tweening;

namespace Brelt.Engine.Animation;

/// <summary>
/// One property of one object that clips drive, and the weighted sum of what the clips playing this frame want.
/// Components are summed separately, so a clip that keys only y leaves x to the others (or to the object).
/// </summary>
internal struct PoseChannel
{
    public AnimatedProperty Property;
    public Transform? Transform;
    public SceneObject? Object;
    public IColorTarget? Graphic;
    public MeshRenderer? Renderer;

    /// <summary>The Euler angles the rotation had when bound: the value of channels a clip leaves out.</summary>
    public Vector3 RestEuler;

    /// <summary>Weighted values (a quaternion for rotation, x alone for the active flag).</summary>
    public Vector4 Sum;

    /// <summary>Summed weights per component (rotation and the active flag use x).</summary>
    public Vector4 Weight;

    public bool Touched;
}
