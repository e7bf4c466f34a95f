using System.Numerics;
using _Brelt.Scripts.Extensions;
using Brelt.Engine;
using Brelt.Engine.Physics;

namespace _Brelt.Scripts.Interactions.Fly;

/// <summary>
/// Keeps the fly's path near the swatter: every frame each control point moves toward a point
/// <c>_detectionDistance</c> from the swatter, on the way to its box's max corner, held inside that box in x and y
/// and at depth 0. The boxes only give bounds; they are best left disabled so they take no part in physics.
/// </summary>
public sealed class BoundsClamp : Behaviour
{
    private Transform[] _pathPoints = [];
    private BoxCollider[] _bounds = [];
    private float _detectionDistance;
    private Transform? _sword;
    private float _speed;

    /// <summary>Activates or deactivates this object, and with it the per-frame pull.</summary>
    public void SetEnable(bool isEnable) => SceneObject.SetActive(isEnable);

    protected override void OnFrame()
    {
        var s = this.Required(_sword, nameof(_sword)).Position;
        var f = MathX.Clamp01(Clock.DeltaTime * _speed);
        for (var i = 0; i < _pathPoints.Length; i++)
        {
            if (i >= _bounds.Length)
#pragma warning disable CA2201 // Callers catch this type as the code has always thrown it; kept.
                throw new IndexOutOfRangeException($"BoundsClamp on '{Name}' has {_pathPoints.Length} path points but {_bounds.Length} boxes: _pathPoints[{i}] has no box in _bounds.");
#pragma warning restore CA2201
            var box = this.Required(_bounds, i, nameof(_bounds)).Bounds;
            var dir = MathX.NormalizeOrZero(box.Max - s);
            var goal = new Vector3(
                Clamp(s.X + dir.X * _detectionDistance, box.Min.X, box.Max.X),
                Clamp(s.Y + dir.Y * _detectionDistance, box.Min.Y, box.Max.Y),
                0f);
            var point = this.Required(_pathPoints, i, nameof(_pathPoints));
            var p = point.Position;
            point.Position = p + (goal - p) * f;
        }
    }

    private static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;
}
