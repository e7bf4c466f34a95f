using System.Numerics;
using Brelt.Engine.Physics;
using Utils.TriggerAction.Triggers.Physical.Abstract;

namespace Utils.TriggerAction.Triggers.Physical.Casts;

/// <summary>
/// Queries the colliders in an axis-aligned box around its object every physics step. It fires nothing and its
/// switches do nothing: what it found is for whoever reads <see cref="Overlapping"/>.
/// </summary>
public sealed class BoxTrigger : PhysicalTrigger
{
    private Vector3 _size = Vector3.One;

    [NonSerialized] private readonly List<Collider> _overlapping = new();

    /// <summary>The colliders found by the last physics step's query.</summary>
    public IReadOnlyList<Collider> Overlapping => _overlapping;

    public void Enable()
    {
    }

    public void Disable()
    {
    }

    protected override void OnPhysicsStep()
    {
        _overlapping.Clear();
        PhysicsWorld.OverlapBox(Transform.Position, _size * 0.5f, _overlapping, LayerMask.Everything);
    }
}
