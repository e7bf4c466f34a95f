namespace Brelt.Engine.Physics;

/// <summary>
/// While enabled, no layer of <c>_layers</c> meets any layer of <c>_apartFrom</c> (neither contacts nor trigger
/// reports), so content can keep, say, many touch zones from testing the ground or each other. On disable it turns
/// back on only the pairs it turned off.
/// </summary>
public sealed class LayersApart : Behaviour
{
    private LayerMask _layers = LayerMask.Nothing;
    private LayerMask _apartFrom = LayerMask.Nothing;

    [NonSerialized] private LayerCollisionMatrix? _matrix;
    [NonSerialized] private readonly List<(int A, int B)> _switched = [];

    protected override void OnEnable()
    {
        _matrix = PhysicsWorld.CollisionMatrix;
        for (var a = 0; a < 32; a++)
        {
            if (!_layers.Contains(a))
                continue;
            for (var b = 0; b < 32; b++)
            {
                if (!_apartFrom.Contains(b) || !_matrix.CanCollide(a, b))
                    continue;
                _matrix.SetCollision(a, b, false);
                _switched.Add((a, b));
            }
        }
    }

    protected override void OnDisable()
    {
        foreach (var (a, b) in _switched)
            _matrix?.SetCollision(a, b, true);
        _switched.Clear();
        _matrix = null;
    }
}
