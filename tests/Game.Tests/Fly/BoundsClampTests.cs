using System.Numerics;
using _Brelt.Scripts.Interactions.Fly;
using Brelt.Engine;
using Brelt.Engine.Physics;
using Brelt.Engine.SceneManagement;
using Brelt.Game.Tests.Gameplay;

namespace Brelt.Game.Tests.Fly;

/// <summary>The path's control points held near the swatter, each inside its own box.</summary>
public sealed class BoundsClampTests : IDisposable
{
    private const float FrameTime = 1f / 60f;

    private readonly HeadlessHost _host = new(FrameTime);
    private readonly Transform _sword;

    public BoundsClampTests()
    {
        _host.Engine.Scenes.AddToBuild(new CodeSceneSource("Clamp", static _ => { }));
        _host.Engine.Start("Clamp");
        _sword = new SceneObject("Swatter").Transform;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>A clamp over one point per box; the boxes are disabled colliders, as the levels have them.</summary>
    private (BoundsClamp Clamp, Transform[] Points) Clamp(float distance, float speed, Vector3[] points, params (Vector3 Center, Vector3 Size)[] boxes)
    {
        var holder = new SceneObject("Bounds");
        holder.SetActive(false);
        var pathPoints = new Transform[points.Length];
        for (var i = 0; i < points.Length; i++)
        {
            pathPoints[i] = new SceneObject($"Point {i}").Transform;
            pathPoints[i].Position = points[i];
        }
        var colliders = new BoxCollider[boxes.Length];
        for (var i = 0; i < boxes.Length; i++)
        {
            var box = new SceneObject($"Box {i}");
            box.Transform.SetParent(holder.Transform, false);
            box.Transform.Position = boxes[i].Center;
            colliders[i] = box.AddComponent<BoxCollider>();
            colliders[i].Size = boxes[i].Size;
            colliders[i].Enabled = false;
        }
        var clamp = holder.AddComponent<BoundsClamp>()
            .Set("_pathPoints", pathPoints).Set("_bounds", colliders).Set("_detectionDistance", distance)
            .Set("_sword", _sword).Set("_speed", speed);
        holder.SetActive(true);
        return (clamp, pathPoints);
    }

    public static TheoryData<Vector3, Vector3, Vector3, float, Vector3> Goals => new()
    {
        // swatter, box centre, box size, distance: the goal (a speed of 60 or more per second reaches it in one frame)
        // Inside the box: offset by the distance toward the max corner (1.5, 1.5, 1), then put at depth 0.
        { new Vector3(0f, 0f, 0f), new Vector3(0.5f, 0.5f, 0f), new Vector3(2f, 2f, 2f), 1f, new Vector3(1.5f, 1.5f, 0f) / MathF.Sqrt(5.5f) },
        // The offset overshoots the box: clamped to its max in x and y.
        { new Vector3(0f, 0f, 0f), new Vector3(0.5f, 0.5f, 0f), new Vector3(2f, 2f, 2f), 5f, new Vector3(1.5f, 1.5f, 0f) },
        // On the max corner itself the direction is zero: the goal is the swatter.
        { new Vector3(1.5f, 1.5f, 0f), new Vector3(0.5f, 0.5f, 0f), new Vector3(2f, 2f, 2f), 1f, new Vector3(1.5f, 1.5f, 0f) },
        // Far below and left of the box: toward it by the distance, then onto its near corner.
        { new Vector3(-6f, -6f, 0f), new Vector3(0.5f, 0.5f, 0f), new Vector3(2f, 2f, 2f), 1f, new Vector3(-0.5f, -0.5f, 0f) },
        // Above the box in y only: the clamp takes the box's max y, x follows the offset toward (2, 1, 1).
        { new Vector3(0f, 4f, 0f), new Vector3(0f, 0f, 0f), new Vector3(4f, 2f, 2f), 1f, new Vector3(2f / MathF.Sqrt(14f), 1f, 0f) },
        // A swatter off the plane: the depths count in the direction (toward (1, 1, 3)), but the goal has depth 0.
        { new Vector3(0f, 0f, -3f), new Vector3(0f, 0f, 2f), new Vector3(2f, 2f, 2f), 1f, new Vector3(1f, 1f, 0f) / MathF.Sqrt(38f) },
    };

    [Theory]
    [MemberData(nameof(Goals))]
    public void APoint_GoesToTheSwatterOffsetTowardItsBoxsMaxCorner_ClampedInXAndY_AtDepth0(Vector3 sword, Vector3 center, Vector3 size, float distance, Vector3 goal)
    {
        _sword.Position = sword;
        var (_, points) = Clamp(distance, 600f, [new Vector3(3f, -2f, 4f)], (center, size));

        _host.Step();

        Assert.True(Vector3.Distance(goal, points[0].Position) < 1e-4f, $"{points[0].Position} instead of {goal}");
    }

    [Fact]
    public void EachFrame_APointCoversTheFrameTimeTimesTheSpeed_OfTheWayToItsGoal_InAllThreeAxes()
    {
        _sword.Position = new Vector3(0f, 0f, 0f);
        var start = new Vector3(2f, 2f, 2f);
        var (_, points) = Clamp(0f, 15f, [start], (Vector3.Zero, new Vector3(4f, 4f, 4f)));
        const float f = 15f * FrameTime; // a quarter

        _host.Step();
        Assert.True(Vector3.Distance(start * (1f - f), points[0].Position) < 1e-5f, $"{points[0].Position}");
        _host.Step();
        Assert.True(Vector3.Distance(start * (1f - f) * (1f - f), points[0].Position) < 1e-5f, $"{points[0].Position}");
    }

    [Fact]
    public void FewerBoxesThanPoints_IsAnOutOfRangeError_AtTheFirstPointWithoutABox_AfterTheEarlierPointsMoved()
    {
        _sword.Position = Vector3.Zero;
        var far = new Vector3(5f, 5f, 0f);
        using var log = Log.Capture();
        var (_, points) = Clamp(0f, 600f, [far, far, far], (Vector3.Zero, Vector3.One), (Vector3.Zero, Vector3.One));

        _host.Step();

        Assert.Equal(Vector3.Zero, points[0].Position);
        Assert.Equal(Vector3.Zero, points[1].Position);
        Assert.Equal(far, points[2].Position);
        var error = Assert.Single(log.Errors);
        Assert.Contains("IndexOutOfRange", error.Message);
        Assert.Contains("_pathPoints[2]", error.Message);
    }

    [Theory]
    [InlineData("_sword")]
    [InlineData("_bounds[1]")]
    [InlineData("_pathPoints[1]")]
    public void AMissingReference_IsAnErrorNamingItsObjectComponentAndField(string field)
    {
        _sword.Position = Vector3.Zero;
        var far = new Vector3(5f, 5f, 0f);
        using var log = Log.Capture();
        var (clamp, _) = Clamp(0f, 6f, [far, far], (Vector3.Zero, Vector3.One), (Vector3.Zero, Vector3.One));
        if (field.EndsWith(']'))
            ((Array)clamp.Get(field[..^3])!).SetValue(null, 1);
        else
            clamp.Set(field, null);

        _host.Step();

        var error = Assert.Single(log.Errors);
        Assert.Contains($"'Bounds': BoundsClamp.{field} is not set in the level data.", error.Message);
    }

    [Fact]
    public void SetEnable_SwitchesItsObject_AndWithItThePull()
    {
        _sword.Position = Vector3.Zero;
        var start = new Vector3(1f, 1f, 0f);
        var (clamp, points) = Clamp(0f, 6f, [start], (Vector3.Zero, new Vector3(4f, 4f, 4f)));

        clamp.SetEnable(false);
        _host.RunFrames(10);
        Assert.False(clamp.SceneObject.ActiveSelf);
        Assert.Equal(start, points[0].Position);

        clamp.SetEnable(true);
        _host.Step();
        Assert.True(clamp.SceneObject.ActiveSelf);
        Assert.True(points[0].Position.X < start.X);
    }
}
