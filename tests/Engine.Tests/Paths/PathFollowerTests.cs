using System.Numerics;
using Brelt.Engine.Paths;

namespace Brelt.Engine.Tests.Paths;

public sealed class PathFollowerTests : IDisposable
{
    private readonly HeadlessHost _host = TestHosts.WithEmptyScene();

    public void Dispose() => _host.Dispose();

    /// <summary>A follower at 1 unit per second on a straight path 4 units long from x = 0 to x = 4.</summary>
    private static PathFollower Walker(PathTravel travel, bool rotate = false)
    {
        var spline = BezierSplineTests.Path(new(0, 0, 0), new(2, 0, 0), new(4, 0, 0));
        var walker = new SceneObject("Walker").AddComponent<PathFollower>();
        walker.Spline = spline;
        walker.Speed = 1f;
        walker.Travel = travel;
        walker.RotateAlongPath = rotate;
        return walker;
    }

    private static void AtX(float expected, PathFollower walker) =>
        Assert.True(MathF.Abs(walker.Transform.Position.X - expected) < 2e-3f, $"expected x {expected}, got {walker.Transform.Position}");

    [Theory]
    [InlineData(PathTravel.Once, 2.5f, 2.5f, 1, false)]
    [InlineData(PathTravel.Once, 6f, 4f, 1, true)] // stops at the end
    [InlineData(PathTravel.Loop, 5f, 1f, 1, false)] // wraps to the start
    [InlineData(PathTravel.Loop, 9.5f, 1.5f, 1, false)]
    [InlineData(PathTravel.BackAndForth, 5f, 3f, -1, false)] // turned at the end
    [InlineData(PathTravel.BackAndForth, 9f, 1f, 1, false)] // and again at the start
    public void Travel_AfterSomeSeconds_IsWhereItsKindTakesIt(PathTravel travel, float seconds, float x, int heading, bool finished)
    {
        var walker = Walker(travel);

        _host.RunSeconds(seconds);

        AtX(x, walker);
        Assert.Equal((heading, finished), (walker.Heading, walker.IsFinished));
    }

    [Fact]
    public void Disabled_StaysWhereItStopped_AndEnabledAgain_GoesOnFromThere()
    {
        var walker = Walker(PathTravel.BackAndForth);
        _host.RunSeconds(3.5f);
        AtX(3.5f, walker);

        walker.Enabled = false;
        _host.RunSeconds(2f);
        AtX(3.5f, walker);

        walker.Enabled = true;
        _host.RunSeconds(1f); // on to the end and half a unit back
        AtX(3.5f, walker);
        Assert.Equal(-1, walker.Heading);
    }

    [Fact]
    public void PointsMovingEveryFrame_CarryTheWalkerWithThePath()
    {
        var walker = Walker(PathTravel.Loop);
        var spline = walker.Spline!;

        for (var i = 0; i < 64; i++)
        {
            foreach (var point in spline.Points)
                point!.Position += new Vector3(0, 1f / 64f, 0);
            _host.Step();
        }

        // One second: one unit along, on a path that rose one unit.
        Assert.True(Vector3.Distance(new Vector3(1, 1, 0), walker.Transform.Position) < 2e-3f, $"{walker.Transform.Position}");
    }

    [Theory]
    [InlineData(false, 1f, 0f)] // the default: the object keeps its own rotation (forward +z)
    [InlineData(true, 1f, 1f)] // faces along the path on the way out
    [InlineData(true, 5f, -1f)] // and back on the way home
    public void RotateAlongPath_TurnsTheObjectOnlyWhenAsked(bool rotate, float seconds, float forwardX)
    {
        var walker = Walker(PathTravel.BackAndForth, rotate);

        _host.RunSeconds(seconds);

        Assert.Equal(forwardX, walker.Transform.Forward.X, 3);
    }
}
