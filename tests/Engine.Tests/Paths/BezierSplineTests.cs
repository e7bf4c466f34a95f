/*
 * Checks a spline drawn through child transforms: that it meets its points, that lookup by
 * distance runs at an even pace, when its table is rebuilt, and what it answers with too few or
 * lost points. Path builds the spline for these tests and for those of the path follower. The
 * points are live scene objects, so a test reshapes the path just by moving a transform and asking
 * again.
 */
using System.Numerics;
using Brelt.Engine.Paths;

namespace Brelt.Engine.Tests.Paths;

public sealed class BezierSplineTests : IDisposable
{
    private readonly TestScene _t = new();

    public void Dispose() => _t.Dispose();

    internal static BezierSpline Path(params Vector3[] points)
    {
        var spline = new SceneObject("Path").AddComponent<BezierSpline>();
        for (var i = 0; i < points.Length; i++)
        {
            var p = new SceneObject($"Point {i}").Transform;
            // The position is set after parenting, so points[i] is where the point ends up in the
            // world. Being a child, it then moves with the spline's own transform.
            p.SetParent(spline.Transform, keepWorldPose: false);
            p.Position = points[i];
            spline.Points.Add(p);
        }
        return spline;
    }

    private static readonly Vector3[] Bend = [new(0, 0, 0), new(2, 1, 0), new(4, 0, 1), new(5, -2, 0)];

    /// <summary>
    /// Scans the path by brute force. With samples 0.002 apart, the closest one lies within about
    /// 0.001 along the path of the true nearest place, well inside the 0.01 that callers allow.
    /// </summary>
    private static float NearestApproach(BezierSpline spline, Vector3 target)
    {
        var best = float.MaxValue;
        for (var d = 0f; d <= spline.Length; d += 0.002f)
            best = MathF.Min(best, Vector3.Distance(spline.GetPointAtDistance(d), target));
        return best;
    }

    [Fact]
    public void StraightEvenPoints_GiveAStraightPathWhoseDistanceIsTheLength()
    {
        var spline = Path(new(0, 0, 0), new(2, 0, 0), new(4, 0, 0));

        Assert.Equal(4f, spline.Length, 4);
        // The argument is a distance in world units, not a fraction of the path: 1.25 on a path 4
        // long gives x = 1.25.
        spline.Evaluate(1.25f, out var position, out var tangent);
        Assert.True(Vector3.Distance(new Vector3(1.25f, 0, 0), position) < 1e-4f, $"{position}");
        Assert.True(Vector3.Distance(Vector3.UnitX, tangent) < 1e-4f, $"{tangent}");
        // Distances off the path are clamped to its ends.
        Assert.Equal(Vector3.Zero, spline.GetPointAtDistance(-3f));
        Assert.True(Vector3.Distance(new Vector3(4, 0, 0), spline.GetPointAtDistance(99f)) < 1e-4f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CurvedPath_PassesThroughEveryPoint_AndEqualDistancesAreEqualSteps(bool closed)
    {
        var spline = Path(Bend);
        spline.Closed = closed;

        foreach (var p in Bend)
            Assert.True(NearestApproach(spline, p) < 0.01f, $"the path misses {p}");
        // Walking by distance is walking at an even pace: each 0.05 step is a chord of about 0.05.
        for (var d = 0f; d + 0.05f <= spline.Length; d += 0.05f)
        {
            var chord = Vector3.Distance(spline.GetPointAtDistance(d), spline.GetPointAtDistance(d + 0.05f));
            // A chord is never longer than the curve between its ends, so the upper bound leaves
            // room only for small numeric error, while the lower one lets the bend shorten a step
            // by 1%.
            Assert.InRange(chord, 0.0495f, 0.0501f);
        }
        var end = spline.GetPointAtDistance(spline.Length);
        // A closed path runs on from the last point to the first, so its full length ends at
        // Bend[0].
        Assert.True(Vector3.Distance(closed ? Bend[0] : Bend[^1], end) < 1e-3f, $"ends at {end}");
    }

    [Fact]
    public void MovingAPoint_ReshapesThePath_AndOnlyAMoveRebuildsTheTable()
    {
        var spline = Path(Bend);
        var before = spline.Length;
        // Read after Length, which has already built the table, so the first build is not counted
        // among those the moves cause.
        var rebuilds = spline.Rebuilds;

        // Queries, and turning a point in place, leave the table as it is.
        _ = spline.GetPointAtDistance(1f);
        spline.Points[1]!.Rotation = MathX.FromEuler(0, 90, 0);
        _ = spline.Length;
        Assert.Equal(rebuilds, spline.Rebuilds);

        // Moving the parent moves every point: the whole path follows.
        spline.Transform.Position = new Vector3(0, 10, 0);
        Assert.True(Vector3.Distance(Bend[0] + new Vector3(0, 10, 0), spline.GetPointAtDistance(0f)) < 1e-4f);
        Assert.Equal(before, spline.Length, 4);

        spline.Points[2]!.Position += new Vector3(0, 3, 0);
        Assert.True(spline.Length > before + 1f, $"{before} -> {spline.Length}");
        Assert.True(NearestApproach(spline, spline.Points[2]!.Position) < 0.01f);
        // One rebuild for the parent's move and one for the point's; the many queries after each
        // move share a single rebuild.
        Assert.Equal(rebuilds + 2, spline.Rebuilds);
    }

    [Fact]
    public void TooFewOrLostPoints_GiveFixedPlaces_AndALostPointIsReportedOnce()
    {
        var none = Path();
        none.Transform.Position = new Vector3(1, 2, 3);
        // Without points the length is 0 and any distance gives the spline's own position.
        Assert.Equal((0f, new Vector3(1, 2, 3)), (none.Length, none.GetPointAtDistance(5f)));

        var one = Path(new Vector3(7, 0, 0));
        // A single point gives that point at any distance, and a zero tangent because there is no
        // direction to take.
        Assert.Equal((0f, new Vector3(7, 0, 0), Vector3.Zero), (one.Length, one.GetPointAtDistance(1f), one.GetTangentAtDistance(1f)));

        var spline = Path(new(0, 0, 0), new(2, 0, 0), new(4, 0, 0));
        // Builds the table while all three points exist, so there is a good shape to keep.
        _ = spline.Length;
        using var log = Log.Capture();
        EngineObject.DestroyImmediate(spline.Points[2]!.SceneObject);
        // The two points left would span only 2 units, yet the length from before the loss is
        // kept. It is asked for twice to show that the second query does not log again.
        Assert.Equal(4f, spline.Length, 4);
        Assert.Equal(4f, spline.Length, 4);
        Assert.Contains("Points[2]", Assert.Single(log.Errors).Message);
    }
}
