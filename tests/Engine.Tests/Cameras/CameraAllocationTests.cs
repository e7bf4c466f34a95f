/*
 * Measures managed allocations while a brain keeps switching between two virtual cameras that
 * follow a moving target with noise and an extension. A first run of 300 frames lets one-time
 * allocations happen; the next 600 must allocate nothing. The counter covers the current thread
 * only.
 */
using System.Numerics;
using Brelt.Engine.Cameras;
using Brelt.Engine.Rendering;

namespace Brelt.Engine.Tests.Cameras;

public sealed class CameraAllocationTests
{
    private sealed class Pin : CameraExtension
    {
        protected internal override void PostPipelineStage(VirtualCameraBase camera, CameraStage stage, ref CameraState state, float deltaTime)
        {
            // The state is passed by reference, so this write changes the camera's pose for the
            // stages that follow.
            if (stage == CameraStage.Body)
                state.RawPosition.Y = 2f;
        }
    }

    private sealed class Mover : Behaviour
    {
        protected override void OnFrame() => Transform.Position = new Vector3(MathF.Sin(Clock.Time), 0, 0);
    }

    [Fact]
    public void ABrainBlendingBetweenShakingFollowingCameras_AllocatesNothingPerFrame()
    {
        using var t = new TestScene();
        var main = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        main.AddComponent<Camera>();
        var brain = main.AddComponent<CameraBrain>();
        brain.BlendTime = 0.3f;
        var target = t.Add<Mover>("Target").Transform;
        var cameras = new VirtualCamera[2];
        for (var i = 0; i < 2; i++)
        {
            var cam = t.Add<VirtualCamera>($"V{i}");
            cam.Follow = target;
            cam.LookAt = target;
            cam.FollowOffset = new Vector3(i * 3, 1, -10);
            cam.SceneObject.AddComponent<CameraNoise>().AmplitudeGain = 1f;
            cam.SceneObject.AddComponent<Pin>();
            cameras[i] = cam;
        }

        // Includes switches and blends, so these code paths have already run before measuring
        // starts.
        for (var frame = 0; frame < 300; frame++)
        {
            if (frame % 40 == 0)
                cameras[frame / 40 % 2].Priority = 20 + frame; // a switch, and so a blend, every 40 frames
            t.Step();
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 600; frame++)
        {
            // Starts at 1000, above the warm-up's highest priority of 300, so each raise still
            // makes the other camera win.
            if (frame % 40 == 0)
                cameras[frame / 40 % 2].Priority = 1000 + frame;
            t.Step();
        }
        // Reads the counter before the other asserts, which could allocate themselves.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.NotNull(brain.ActiveVirtualCamera);
        // The offset alone would give a Y of 1; 2 proves that Pin ran. Rounding to whole numbers
        // leaves room for the shake.
        Assert.Equal(2f, brain.Transform.Position.Y, 0);
    }
}
