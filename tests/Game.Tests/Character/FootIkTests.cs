using System.Numerics;
using _Brelt.Scripts.IK;
using Brelt.App;
using Brelt.Engine;
using Brelt.Engine.Animation;
using Brelt.Engine.SceneManagement;
using Brelt.Game.Tests.Gameplay;

namespace Brelt.Game.Tests.Character;

public sealed class FootIkTests : IDisposable
{
    private static readonly Vector3 FootStart = new(0.2f, 0.1f, 0.05f);
    private static readonly Vector3 BodyStart = new(0f, 1f, 0f);

    private readonly HeadlessHost _host = new(1f / 60f);
    private readonly Transform _body;
    private readonly Transform _target;
    private readonly TwoBoneIkConstraint _constraint;
    private readonly FootIk _foot;

    public FootIkTests()
    {
        GameRunner.InstallSystems(_host.Engine);
        _host.Engine.Scenes.AddToBuild(new CodeSceneSource("Feet", static _ => { }));
        _host.Engine.Start("Feet");
        _body = new SceneObject("Body").Transform;
        _body.Position = BodyStart;
        // A leg under the body: hip, knee, ankle; the IK target is a separate object at the ankle.
        var hip = Child("Hip", _body, new Vector3(0.2f, -0.1f, 0.05f));
        var knee = Child("Knee", hip, new Vector3(0f, -0.4f, 0.02f));
        Child("Ankle", knee, new Vector3(0f, -0.4f, -0.02f));
        var target = new SceneObject("Foot Target");
        target.SetActive(false);
        target.Transform.Position = FootStart;
        _target = target.Transform;
        _constraint = hip.SceneObject.AddComponent<TwoBoneIkConstraint>();
        _constraint.Root = hip;
        _constraint.Mid = knee;
        _constraint.Tip = knee.GetChild(0);
        _constraint.Target = _target;
        _constraint.Weight = 0.7f;
        _foot = target.AddComponent<FootIk>();
        _foot.Set("_parent", _body).Set("_constraint", _constraint);
        target.SetActive(true);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void OnItsFirstFrame_TheWeightIsZero_AndTheFootStaysWhereItWas()
    {
        _host.Step();

        Assert.Equal(0f, _constraint.Weight);
        Assert.False(_foot.IsEnabled);
        Assert.True(Vector3.Distance(FootStart, _target.Position) < 1e-5f);
    }

    /// <summary>Body heights, one a frame, with the IK weight and the foot's height expected after each.</summary>
    public static TheoryData<float[], float[], float[]> Moves() => new()
    {
        // Rising: the foot keeps its offset and goes up with the body; the IK stays off.
        { [1.2f, 1.5f], [0f, 0f], [0.3f, 0.6f] },
        // Sinking: the foot is held on its floor with the IK on.
        { [0.9f, 0.6f], [1f, 1f], [0.1f, 0.1f] },
        // Down, then back exactly to the start height (off again), then up and down again.
        { [0.8f, 1f, 1.3f, 0.95f], [1f, 0f, 0f, 1f], [0.1f, 0.1f, 0.4f, 0.1f] },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void TheFoot_FollowsTheBodyButNeverSinksBelowItsStart_WithTheIkOnOnlyWhileHeldUp(float[] heights, float[] weights, float[] footHeights)
    {
        _host.Step();
        for (var i = 0; i < heights.Length; i++)
        {
            _body.Position = BodyStart with { Y = heights[i], X = 0.3f * i };
            _host.Step();

            Assert.Equal(weights[i], _constraint.Weight);
            Assert.Equal(weights[i] == 1f, _foot.IsEnabled);
            Assert.Equal(footHeights[i], _target.Position.Y, 4);
            Assert.Equal(FootStart.X + 0.3f * i, _target.Position.X, 4);
            Assert.Equal(FootStart.Z, _target.Position.Z, 4);
        }
    }

    [Fact]
    public void TheWeight_IsWrittenOnlyWhenTheStateChanges()
    {
        _host.Step();
        _body.Position = BodyStart with { Y = 0.7f };
        _host.Step();
        Assert.Equal(1f, _constraint.Weight);

        // Someone else eases the leg; while the foot stays held the weight is left as they set it.
        _constraint.Weight = 0.4f;
        _body.Position = BodyStart with { Y = 0.6f };
        _host.Step();
        Assert.Equal(0.4f, _constraint.Weight);

        _body.Position = BodyStart with { Y = 1.2f };
        _host.Step();
        Assert.Equal(0f, _constraint.Weight);
        _constraint.Weight = 0.4f;
        _body.Position = BodyStart with { Y = 1.3f };
        _host.Step();
        Assert.Equal(0.4f, _constraint.Weight);
    }

    private static Transform Child(string name, Transform parent, Vector3 local)
    {
        var t = new SceneObject(name).Transform;
        t.SetParent(parent, keepWorldPose: false);
        t.LocalPosition = local;
        return t;
    }
}
