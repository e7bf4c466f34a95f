using System.Numerics;

namespace Brelt.Engine.Paths;

/// <summary>
/// A smooth path through an ordered list of control-point transforms, in world space. Each stretch between two
/// neighbouring points is a cubic bezier whose handles come from the neighbours (Catmull-Rom: the tangent at a
/// point is half the chord from the point before it to the point after it; past the ends the path carries on
/// straight), so the path passes through every point and has no kinks. <see cref="Closed"/> joins the last point
/// back to the first.
/// The points are live: they may move every frame. Distances along the path come from an arc-length table that
/// is rebuilt on the first query after a point moved; nothing is allocated unless the number of points changes.
/// A missing or destroyed point keeps the last place it was seen at.
/// </summary>
public sealed class BezierSpline : Component
{
    /// <summary>Table entries per stretch: enough that a stretch's length is within a fraction of a percent.</summary>
    internal const int SamplesPerSegment = 32;

    /// <summary>The control points, in path order.</summary>
    public List<Transform?> Points = new();

    /// <summary>Whether the path runs on from the last point back to the first.</summary>
    public bool Closed;

    [NonSerialized] private Vector3[] _positions = [];
    [NonSerialized] private int[] _versions = [];
    [NonSerialized] private Transform?[] _seen = [];
    [NonSerialized] private float[] _lengths = [];
    [NonSerialized] private bool _closedBuilt;
    [NonSerialized] private bool _built;
    [NonSerialized] private bool _reportedMissing;

    /// <summary>The number of table rebuilds so far (a point moved, or the points changed).</summary>
    public int Rebuilds { get; private set; }

    /// <summary>The number of bezier stretches: one fewer than the points, or as many when closed.</summary>
    public int SegmentCount
    {
        get
        {
            var n = Points.Count;
            return n < 2 ? 0 : Closed ? n : n - 1;
        }
    }

    /// <summary>The length of the whole path in world units.</summary>
    public float Length
    {
        get
        {
            Refresh();
            return _lengths.Length == 0 ? 0f : _lengths[^1];
        }
    }

    /// <summary>The world position at <paramref name="distance"/> from the first point, clamped to the path.</summary>
    public Vector3 GetPointAtDistance(float distance)
    {
        Evaluate(distance, out var position, out _);
        return position;
    }

    /// <summary>The unit direction of travel at <paramref name="distance"/> (zero for a path of one point or none).</summary>
    public Vector3 GetTangentAtDistance(float distance)
    {
        Evaluate(distance, out _, out var tangent);
        return tangent;
    }

    /// <summary>
    /// The world position and unit tangent at <paramref name="distance"/> world units along the path, clamped to
    /// 0..<see cref="Length"/>. With no point the position is this object's own; with one point it is that point.
    /// </summary>
    public void Evaluate(float distance, out Vector3 position, out Vector3 tangent)
    {
        Refresh();
        var segments = _lengths.Length == 0 ? 0 : (_lengths.Length - 1) / SamplesPerSegment;
        if (segments == 0)
        {
            position = _positions.Length > 0 ? _positions[0] : Transform.Position;
            tangent = Vector3.Zero;
            return;
        }
        var total = _lengths[^1];
        if (!(distance > 0f))
            distance = 0f;
        else if (distance > total)
            distance = total;

        // The last table entry not beyond the distance, then a straight blend inside that sample.
        int lo = 0, hi = _lengths.Length - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (_lengths[mid] <= distance)
                lo = mid;
            else
                hi = mid;
        }
        var span = _lengths[hi] - _lengths[lo];
        var within = span > 1e-12f ? (distance - _lengths[lo]) / span : 0f;
        var segment = lo / SamplesPerSegment;
        if (segment >= segments)
        {
            EvaluateSegment(segments - 1, 1f, out position, out tangent);
            return;
        }
        var t0 = (lo % SamplesPerSegment) / (float)SamplesPerSegment;
        var t1 = t0 + 1f / SamplesPerSegment;
        var t = t0 + within / SamplesPerSegment;
        Handles(segment, out var b0, out var b1, out var b2, out var b3);
        // The blend inside a sample is off where the curve speeds up or slows down within it; two Newton steps on
        // the distance from the sample's start put the point where the distance says, for an even pace.
        var start = Bezier(b0, b1, b2, b3, t0);
        for (var i = 0; i < 2; i++)
        {
            var speed = Derivative(b0, b1, b2, b3, t).Length();
            if (speed < 1e-9f)
                break;
            var covered = _lengths[lo] + Vector3.Distance(start, Bezier(b0, b1, b2, b3, t));
            t = Math.Clamp(t + (distance - covered) / speed, t0, t1);
        }
        EvaluateSegment(segment, t, out position, out tangent);
    }

    private static Vector3 Bezier(Vector3 b0, Vector3 b1, Vector3 b2, Vector3 b3, float t)
    {
        var u = 1f - t;
        return u * u * u * b0 + 3f * u * u * t * b1 + 3f * u * t * t * b2 + t * t * t * b3;
    }

    private static Vector3 Derivative(Vector3 b0, Vector3 b1, Vector3 b2, Vector3 b3, float t)
    {
        var u = 1f - t;
        return 3f * u * u * (b1 - b0) + 6f * u * t * (b2 - b1) + 3f * t * t * (b3 - b2);
    }

    /// <summary>The world position and unit tangent at parameter <paramref name="t"/> (0..1) of stretch <paramref name="segment"/>.</summary>
    public void EvaluateSegment(int segment, float t, out Vector3 position, out Vector3 tangent)
    {
        Refresh();
        var segments = SegmentCountOf(_positions.Length, _closedBuilt);
        if (segments == 0)
        {
            position = _positions.Length > 0 ? _positions[0] : Transform.Position;
            tangent = Vector3.Zero;
            return;
        }
        segment = Math.Clamp(segment, 0, segments - 1);
        t = MathX.Clamp01(t);
        Handles(segment, out var b0, out var b1, out var b2, out var b3);
        position = Bezier(b0, b1, b2, b3, t);
        var d = Derivative(b0, b1, b2, b3, t);
        if (d.LengthSquared() < 1e-12f)
            d = b3 - b0; // handles on the ends: the chord still gives the way
        tangent = MathX.NormalizeOrZero(d);
    }

    /// <summary>Rebuilds the arc-length table now if any point moved since the last query.</summary>
    public void Refresh()
    {
        if (!Changed())
            return;
        Rebuild();
    }

    private static int SegmentCountOf(int points, bool closed) => points < 2 ? 0 : closed ? points : points - 1;

    private bool Changed()
    {
        var points = Points;
        var n = points.Count;
        if (!_built || n != _positions.Length || Closed != _closedBuilt)
        {
            if (n != _positions.Length)
            {
                _positions = new Vector3[n];
                _versions = new int[n];
                _seen = new Transform?[n];
            }
            for (var i = 0; i < n; i++)
                Capture(i, points[i]);
            return true;
        }
        var moved = false;
        for (var i = 0; i < n; i++)
        {
            var p = points[i];
            // The version moves on any change of the point or a parent; only a new position matters.
            if (ReferenceEquals(p, _seen[i]) && p is { DestroyedFlag: false } && p.Version == _versions[i])
                continue;
            moved |= Capture(i, p);
        }
        return moved;
    }

    /// <summary>Records point <paramref name="i"/>; true when its position differs from the recorded one.</summary>
    private bool Capture(int i, Transform? point)
    {
        _seen[i] = point;
        if (point is null || point.DestroyedFlag)
        {
            if (!_reportedMissing)
            {
                _reportedMissing = true;
                var owner = OwnerUnchecked?.Name ?? "?";
                Log.Error($"The path '{owner}' has no live control point at Points[{i}]; it keeps the last place seen there.", this);
            }
            return false;
        }
        _versions[i] = point.Version;
        var position = point.Position;
        if (position == _positions[i])
            return false;
        _positions[i] = position;
        return true;
    }

    private void Rebuild()
    {
        _built = true;
        _closedBuilt = Closed;
        Rebuilds++;
        var segments = SegmentCountOf(_positions.Length, _closedBuilt);
        var entries = segments == 0 ? 0 : segments * SamplesPerSegment + 1;
        if (_lengths.Length != entries)
            _lengths = new float[entries];
        if (entries == 0)
            return;
        var total = 0f;
        _lengths[0] = 0f;
        var k = 1;
        for (var s = 0; s < segments; s++)
        {
            Handles(s, out var b0, out var b1, out var b2, out var b3);
            var previous = b0;
            for (var j = 1; j <= SamplesPerSegment; j++)
            {
                var p = Bezier(b0, b1, b2, b3, j / (float)SamplesPerSegment);
                total += Vector3.Distance(previous, p);
                _lengths[k++] = total;
                previous = p;
            }
        }
    }

    /// <summary>The four bezier points of a stretch from the recorded control points (Catmull-Rom handles).</summary>
    private void Handles(int segment, out Vector3 b0, out Vector3 b1, out Vector3 b2, out Vector3 b3)
    {
        var n = _positions.Length;
        var p1 = _positions[segment];
        var p2 = _positions[(segment + 1) % n];
        Vector3 p0, p3;
        if (_closedBuilt)
        {
            p0 = _positions[(segment - 1 + n) % n];
            p3 = _positions[(segment + 2) % n];
        }
        else
        {
            // Past an end the path goes on in a straight line: mirror the neighbour.
            p0 = segment > 0 ? _positions[segment - 1] : 2f * p1 - p2;
            p3 = segment + 2 < n ? _positions[segment + 2] : 2f * p2 - p1;
        }
        b0 = p1;
        b1 = p1 + (p2 - p0) / 6f;
        b2 = p2 - (p3 - p1) / 6f;
        b3 = p2;
    }
}
