/*
 * Leaves a visible trace of what is called on it: Hit, SetFixed and MovedTo each write a public
 * field, and OnCreate raises a shared counter, so tests can tell which callbacks and creation
 * calls arrived and on which copy.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Brelt.Engine.Animation;
using Brelt.Engine.Assets;
using Brelt.Engine.Events;

namespace Brelt.Engine.Tests.Assets;

/// <summary>A component with references, a callback list and plain values.</summary>
public class ProbeBehaviour : Behaviour
{
    /// <summary>
    /// Static and never reset here, so a test that counts creations must set it to 0 first.
    /// </summary>
    public static int CreatedCount;

    public int _count;
    public ProbeBehaviour? _other;
    public SceneObject? _child;
    public Transform? _childTransform;
    public ProbeAsset? _asset;
    public CallbackList _onFire = new();
    public CallbackList<Vector3> _onMoved = new();
    public Vector3 LastPoint;
    public int Hits;
    public int Fixed;
    public Vector2[,] _grid = new Vector2[0, 0];

    protected override void OnCreate() => CreatedCount++;

    public void Hit() => Hits++;

    public void SetFixed(int value) => Fixed = value;

    public void MovedTo(Vector3 point) => LastPoint = point;

    public void Fire() => _onFire.Invoke();

    [SuppressMessage("Performance", "CA1822", Justification = "A private instance method on purpose: binding by name must refuse it as not public.")]
    private void Hidden()
    {
    }

    internal void CallHidden() => Hidden();
}
