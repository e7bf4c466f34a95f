/*
 * Times the camera system's late-frame pass by calling it directly, without stepping the host.
 * Setup builds a main camera with a brain, one target and eight virtual cameras that share it,
 * then runs ten frames. CameraPhase moves the target and now and then raises a priority before the
 * pass, so the brain has a new camera to blend to.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brelt.Engine;
using Brelt.Engine.Cameras;
using Brelt.Engine.Rendering;
using Brelt.Engine.SceneManagement;

namespace Brelt.Bench;

/// <summary>
/// The virtual-camera phase of a frame: eight cameras that follow and look at a moving target, each with a shaking
/// noise stage and an extension, and a brain that blends between two of them.
/// </summary>
[MemoryDiagnoser]
public class CameraBenchmarks : IDisposable
{
    private const int Count = 8;
    private HeadlessHost _host = null!;
    private CameraSystem _cameras = null!;
    private Transform _target = null!;
    private readonly VirtualCamera[] _virtual = new VirtualCamera[Count];
    private int _frame;

    private sealed class Pin : CameraExtension
    {
        /// <summary>
        /// Acts only after the body stage and lifts a height below 0.5 to 0.5; the state comes by
        /// reference, so the change reaches the caller.
        /// </summary>
        protected internal override void PostPipelineStage(VirtualCameraBase camera, CameraStage stage, ref CameraState state, float deltaTime)
        {
            if (stage == CameraStage.Body)
                state.RawPosition.Y = MathF.Max(state.RawPosition.Y, 0.5f);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _host.Engine.Scenes.AddToBuild(new CodeSceneSource("Bench", static _ => { }));
        _host.Engine.Start("Bench");
        var main = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        main.AddComponent<Camera>();
        main.AddComponent<CameraBrain>().BlendTime = 0.25f;
        _target = new SceneObject("Target").Transform;
        for (var i = 0; i < Count; i++)
        {
            var cam = new SceneObject($"V{i}").AddComponent<VirtualCamera>();
            cam.Follow = _target;
            cam.LookAt = _target;
            // Spreads the cameras along x from -4 to 3 around the target.
            cam.FollowOffset = new Vector3(i - Count / 2f, 1f, -10f);
            cam.SceneObject.AddComponent<CameraNoise>().AmplitudeGain = 1f;
            cam.SceneObject.AddComponent<Pin>();
            _virtual[i] = cam;
        }
        _cameras = CameraSystem.For(_host.Engine);
        _host.RunFrames(10);
    }

    [GlobalCleanup]
    public void Dispose()
    {
        _host.Dispose();
        GC.SuppressFinalize(this);
    }

    [Benchmark(Description = "camera phase: 8 following, shaking cameras and a blending brain (per frame)")]
    public void CameraPhase()
    {
        _frame++;
        _target.Position = new Vector3(MathF.Sin(_frame * 0.01f) * 3f, 0f, 0f);
        // Switches between the first two cameras: frame 30 gives camera 1 priority 130, frame 60
        // gives camera 0 priority 160. The rising number lets the latest one outrank the other.
        if (_frame % 30 == 0)
            _virtual[_frame / 30 % 2].Priority = 100 + _frame;
        _cameras.OnAfterLateFrame();
    }
}
