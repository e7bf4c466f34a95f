/*
 * Checks how a CameraBrain picks among virtual cameras, blends or cuts between them, and carries
 * the chosen pose to the real camera, along with the follow, look-at, noise and extension stages
 * that shape that pose. MainCamera makes the real camera with its brain, and Virtual makes the
 * candidates. Changes made by a test take effect only when frames run, through Step or RunSeconds,
 * so each test sets up, runs frames and then reads brain.Transform.
 */
using System.Numerics;
using Brelt.Engine.Cameras;
using Brelt.Engine.Rendering;

namespace Brelt.Engine.Tests.Cameras;

public sealed class VirtualCameraTests : IDisposable
{
    private readonly TestScene _t = new(TestHosts.Frame);

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Camera and brain share one object, so the final view is read from brain.Transform and the
    /// lens from the camera.
    /// </summary>
    private static (Camera Camera, CameraBrain Brain) MainCamera()
    {
        var o = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = o.AddComponent<Camera>();
        return (camera, o.AddComponent<CameraBrain>());
    }

    private VirtualCamera Virtual(string name, int priority, Vector3 position)
    {
        var camera = _t.Add<VirtualCamera>(name);
        camera.Priority = priority;
        camera.Transform.Position = position;
        return camera;
    }

    /// <summary>Three cameras at x = 0, 1, 2; the expected one by index, -1 for none.</summary>
    public static TheoryData<int[], bool[], bool[], int> Choices => new()
    {
        { [10, 20, 15], [true, true, true], [true, true, true], 1 },
        { [10, 20, 15], [true, false, true], [true, true, true], 2 },
        { [10, 20, 15], [true, true, true], [true, false, false], 0 },
        { [10, 20, 15], [false, false, false], [true, true, true], -1 },
        { [5, 5, 5], [true, true, true], [true, true, true], 2 }, // equal priority: the one enabled last
        { [-3, -7, -5], [true, true, true], [true, true, true], 0 },
    };

    /// <summary>
    /// A row gives the priorities, then each component's Enabled, then each object's active state;
    /// a camera counts only when both are true. With 10, 20, 15 and the second disabled, 15 wins;
    /// with the last two objects inactive, 10 does.
    /// </summary>
    [Theory]
    [MemberData(nameof(Choices))]
    public void Brain_TakesTheEnabledCameraOfHighestPriority(int[] priorities, bool[] enabled, bool[] active, int expected)
    {
        var (_, brain) = MainCamera();
        // No virtual camera stands here, so any move of the brain would show.
        brain.Transform.Position = new Vector3(0, 0, -50);
        var cameras = new VirtualCamera[3];
        for (var i = 0; i < 3; i++)
        {
            // The x position equals the index, so the brain's position also tells which camera was
            // taken.
            cameras[i] = Virtual($"V{i}", priorities[i], new Vector3(i, 0, 0));
            cameras[i].Enabled = enabled[i];
            cameras[i].SceneObject.SetActive(active[i]);
        }

        _t.Step();

        if (expected < 0)
        {
            Assert.Null(brain.ActiveVirtualCamera);
            Assert.Equal(new Vector3(0, 0, -50), brain.Transform.Position); // left where it was
        }
        else
        {
            Assert.Same(cameras[expected], brain.ActiveVirtualCamera);
            Assert.Equal(new Vector3(expected, 0, 0), brain.Transform.Position);
        }
    }

    [Fact]
    public void RaisingAPriority_BlendsTheViewOverTheBlendTime_InRealTime()
    {
        var (camera, brain) = MainCamera();
        brain.BlendTime = 0.5f;
        var a = Virtual("A", 10, Vector3.Zero);
        var b = Virtual("B", 5, new Vector3(10, 0, 0));
        b.FieldOfView = 30f;
        // A has to be live for a frame before the change, or B would be the first camera and
        // arrive as a cut.
        _t.Step();
        Assert.Same(a, brain.ActiveVirtualCamera);
        Assert.False(brain.IsBlending); // the first camera is a cut

        _t.Engine.Time.TimeScale = 0f; // a blend in slow motion or a pause still ends in its own time
        b.Priority = 11;
        // This is half the blend time. The wide ranges only ask that position and field of view
        // are well under way, whether the blend is linear or eased.
        _t.Host.RunSeconds(0.25f);
        Assert.Same(b, brain.ActiveVirtualCamera);
        Assert.True(brain.IsBlending);
        Assert.InRange(brain.Transform.Position.X, 2f, 8f);
        Assert.InRange(camera.FieldOfView, 35f, 55f);

        // Now 0.25 + 0.25 seconds reach the blend time of 0.5, and the pose must equal B's
        // exactly.
        _t.Host.RunSeconds(0.25f);
        Assert.False(brain.IsBlending);
        Assert.Equal(new Vector3(10, 0, 0), brain.Transform.Position);
        Assert.Equal(30f, camera.FieldOfView);
    }

    [Fact]
    public void ACameraSwitchedOffByTheChange_IsStillBlendedAway_AndABlendTimeOfZeroCuts()
    {
        var (_, brain) = MainCamera();
        var a = Virtual("A", 10, Vector3.Zero);
        var b = Virtual("B", 10, new Vector3(10, 0, 0));
        // Without this B would win the tie at once, as the camera enabled last.
        b.SceneObject.SetActive(false);
        _t.Step();

        // Both switches fall between two frames, so A is already inactive when the brain sees the
        // change. An x just above 0 then shows that the blend still starts from A's pose and does
        // not jump to B at 10.
        a.SceneObject.SetActive(false);
        b.SceneObject.SetActive(true);
        _t.Step();
        Assert.True(brain.IsBlending);
        Assert.InRange(brain.Transform.Position.X, 0.001f, 1f);

        _t.Host.RunSeconds(1f);
        brain.BlendTime = 0f;
        a.SceneObject.SetActive(true); // enabled last, so it wins the tie
        _t.Step();
        Assert.Same(a, brain.ActiveVirtualCamera);
        Assert.Equal(Vector3.Zero, brain.Transform.Position);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void Follow_ClosesAGapWithItsDamping_LeavingOnePercentAfterTheDampingTime(float damping)
    {
        MainCamera();
        var target = new SceneObject("Target").Transform;
        var cam = Virtual("V", 10, Vector3.Zero);
        cam.Follow = target;
        cam.FollowOffset = new Vector3(0, 1, -10);
        cam.FollowDamping = new Vector3(damping);
        _t.Step();
        Assert.Equal(new Vector3(0, 1, -10), cam.Transform.Position); // the first frame snaps

        target.Position = new Vector3(4, 0, 0);
        if (damping == 0f)
        {
            _t.Step();
            Assert.Equal(new Vector3(4, 1, -10), cam.Transform.Position);
            return;
        }
        // A decay that is exponential and leaves 1 percent after the full time leaves 10 percent
        // at half of it, so x would be about 3.6 here, within the range.
        _t.Host.RunSeconds(damping * 0.5f);
        Assert.InRange(cam.Transform.Position.X, 0.5f, 3.8f);
        _t.Host.RunSeconds(damping * 0.5f);
        // The gap of 4 has shrunk to 0.04, which puts x at 3.96.
        Assert.Equal(4f * 0.99f, cam.Transform.Position.X, 2);
    }

    [Fact]
    public void LookAt_TurnsTheCameraToFaceTheTarget()
    {
        var (_, brain) = MainCamera();
        var cam = Virtual("V", 10, new Vector3(0, 0, -10));
        var target = new SceneObject("Target").Transform;
        target.Position = new Vector3(5, 2, 0);
        cam.LookAt = target;
        cam.LookAtDamping = 0.25f;
        // One second is four damping times, enough for the turn to settle.
        _t.Host.RunSeconds(1f);

        var expected = Vector3.Normalize(target.Position - cam.Transform.Position);
        // The dot product of two unit vectors is the cosine of the angle between them, so this
        // allows an error of about 0.8 degrees.
        Assert.True(Vector3.Dot(brain.Transform.Forward, expected) > 0.9999f);
    }

    [Fact]
    public void Noise_ShakesWithinItsAmplitudesScaledByTheGain_AndAtGainZeroIsExactlyAtRest()
    {
        var (_, brain) = MainCamera();
        var cam = Virtual("V", 10, new Vector3(1, 2, 3));
        var noise = cam.SceneObject.AddComponent<CameraNoise>();
        noise.PositionAmplitude = new Vector3(0.5f, 0.5f, 0f);
        noise.RotationAmplitude = new Vector3(2f, 2f, 2f);
        noise.AmplitudeGain = 0f;
        _t.Step(10);
        Assert.Equal(new Vector3(1, 2, 3), brain.Transform.Position);

        noise.AmplitudeGain = 0.5f;
        var largest = 0f;
        for (var i = 0; i < 120; i++)
        {
            _t.Step();
            largest = MathF.Max(largest, Vector3.Distance(brain.Transform.Position, new Vector3(1, 2, 3)));
        }
        // At gain 0.5 each of x and y strays by at most 0.25 and z not at all, so the distance is
        // at most 0.25 * sqrt(2), about 0.354. The lower bound shows that there was a shake at
        // all.
        Assert.InRange(largest, 0.05f, 0.5f * 0.5f * MathF.Sqrt(2f) + 1e-4f);
        Assert.Equal(new Vector3(1, 2, 3), cam.Transform.Position); // the shake is not carried into the camera's own pose

        // The pose must return exactly, rotation included, so no part of the shake may have added
        // up over the frames.
        noise.AmplitudeGain = 0f;
        _t.Step();
        Assert.Equal(new Vector3(1, 2, 3), brain.Transform.Position);
        Assert.Equal(Quaternion.Identity, brain.Transform.Rotation);
    }

    /// <summary>A scene may list the noise stage and the extensions before the camera they belong to.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void NoiseAndExtensions_AddedBeforeTheirCamera_StillJoinItsPipeline(bool cameraFirst)
    {
        var (_, brain) = MainCamera();
        var o = new SceneObject("V");
        o.Transform.Position = new Vector3(1, 2, 3);
        // When cameraFirst is false the camera is added last, by the ??= below, so the noise and
        // the recorder exist before there is a camera to join.
        var cam = cameraFirst ? o.AddComponent<VirtualCamera>() : null;
        var noise = o.AddComponent<CameraNoise>();
        var recorder = o.AddComponent<StageRecorder>();
        cam ??= o.AddComponent<VirtualCamera>();

        _t.Step(5);

        Assert.Equal(CameraStage.Finalize, recorder.Stages[^1]);
        Assert.NotEqual(new Vector3(1, 2, 3), brain.Transform.Position); // shaken at the default gain
        Assert.Same(noise, cam.Noise);

        noise.Enabled = false;
        recorder.Enabled = false;
        // Cleared only after the recorder is disabled, so any entry found after the next frame
        // comes from a call that should not reach it.
        recorder.Stages.Clear();
        _t.Step();
        Assert.Empty(recorder.Stages);
        Assert.Equal(new Vector3(1, 2, 3), brain.Transform.Position);
    }

    /// <summary>
    /// Notes the stages in the order they are called and, if PinnedY is set, forces the height
    /// after the Body stage. NaN stands for no pin, which leaves every real height usable, 0
    /// included.
    /// </summary>
    private sealed class StageRecorder : CameraExtension
    {
        public readonly List<CameraStage> Stages = new();
        public float PinnedY = float.NaN;

        protected internal override void PostPipelineStage(VirtualCameraBase camera, CameraStage stage, ref CameraState state, float deltaTime)
        {
            Stages.Add(stage);
            // Body runs before Aim, so a height changed here is the one the camera aims from.
            if (stage == CameraStage.Body && !float.IsNaN(PinnedY))
                state.RawPosition.Y = PinnedY;
        }
    }

    [Fact]
    public void Extensions_AreCalledAfterEachStage_OnlyWhileEnabled_AndABodyChangeHoldsThroughTheFrame()
    {
        var (_, brain) = MainCamera();
        var cam = Virtual("V", 10, Vector3.Zero);
        var target = new SceneObject("Target").Transform;
        target.Position = new Vector3(3, 3, 3);
        cam.Follow = target;
        // With no offset the camera would sit on its target at (3, 3, 3). The pin lifts it to y =
        // 5, which leaves the target straight below, so the view must point along -Y.
        cam.FollowOffset = Vector3.Zero;
        cam.LookAt = target;
        var recorder = cam.SceneObject.AddComponent<StageRecorder>();
        recorder.PinnedY = 5f;
        _t.Step();
        Assert.Equal([CameraStage.Body, CameraStage.Aim, CameraStage.Noise, CameraStage.Finalize], recorder.Stages);
        Assert.Equal(new Vector3(3, 5, 3), brain.Transform.Position);
        Assert.True(Vector3.Dot(brain.Transform.Forward, -Vector3.UnitY) > 0.999f); // aimed from the pinned point

        recorder.Enabled = false;
        recorder.Stages.Clear();
        // With the pin gone the camera is free to follow its target again, and three seconds let
        // the height settle from 5 back to 3.
        _t.Host.RunSeconds(3f);
        Assert.Empty(recorder.Stages);
        Assert.Equal(3f, brain.Transform.Position.Y, 2);
    }
}
