/*
 * Checks that ViewNudgeDevice turns vibration and haptic requests into a short offset of the main
 * camera's view. Rig builds a host with the device and a tagged camera; a test then requests a
 * nudge, steps the host so the device can apply it, and reads ViewOffset. Feel runs one nudge to
 * its end, so several can be measured in turn on the same rig.
 */
using System.Numerics;
using Brelt.Engine.Platform;
using Brelt.Engine.Rendering;

namespace Brelt.Engine.Tests.Platform;

/// <summary>The window's stand-in vibrator: a brief sideways nudge of the main camera's view.</summary>
public sealed class ViewNudgeDeviceTests
{
    /// <summary>
    /// The camera carries the main camera tag and gets one step before use. The caller owns the
    /// returned host and must dispose it.
    /// </summary>
    private static (HeadlessHost Host, ViewNudgeDevice Device, Camera Camera) Rig()
    {
        var host = TestHosts.WithEmptyScene();
        var device = host.Engine.AddSystem(new ViewNudgeDevice());
        var holder = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        holder.Transform.Position = new Vector3(0, 1, -10);
        var camera = holder.AddComponent<Camera>();
        host.Step();
        return (host, device, camera);
    }

    /// <summary>The largest view offset over the frames of one nudge, and the frames until it was gone.</summary>
    private static (float Peak, int Frames) Feel(HeadlessHost host, Camera camera)
    {
        // The loop steps before it tests, because the offset is still zero right after a request
        // and a leading check would end at once. The count includes the frame in which the offset
        // returns to zero, and the limit of 100 stops a nudge that never fades from hanging the
        // test.
        var peak = 0f;
        var frames = 0;
        do
        {
            host.Step();
            frames++;
            peak = MathF.Max(peak, camera.ViewOffset.Length());
        }
        while (camera.ViewOffset != Vector3.Zero && frames < 100);
        return (peak, frames);
    }

    [Fact]
    public void LongerVibrationsAndHeavierHaptics_NudgeHarder_AndEveryNudgeIsGoneWithinItsDuration()
    {
        var (host, device, camera) = Rig();
        using (host)
        {
            var felt = new List<(float Peak, int Frames)>();
            // The order matters, as the assertions go by index: 0 to 2 are vibrations of rising
            // length, 3 and 4 the light and heavy haptics.
            foreach (Action nudge in new Action[]
                     {
                         () => device.Vibrate(20), () => device.Vibrate(40), () => device.Vibrate(80),
                         () => device.PlayHaptic(HapticKind.LightImpact, false), () => device.PlayHaptic(HapticKind.HeavyImpact, false),
                     })
            {
                nudge();
                // Feel returns once the view is back at rest, so one nudge does not add to the
                // peak of the next.
                felt.Add(Feel(host, camera));
            }

            Assert.True(felt[0].Peak > 0f);
            Assert.True(felt[0].Peak < felt[1].Peak && felt[1].Peak < felt[2].Peak, string.Join(", ", felt));
            Assert.True(felt[3].Peak < felt[4].Peak);
            Assert.True(felt[2].Peak <= ViewNudgeDevice.MaxOffset);
            // 0.15 s at 64 frames a second is under ten frames.
            Assert.All(felt, f => Assert.InRange(f.Frames, 2, (int)MathF.Ceiling(ViewNudgeDevice.Duration / TestHosts.Frame) + 1));
        }
    }

    [Fact]
    public void ANudge_MovesTheViewAndItsScreenRays_NotTheCameraTransform()
    {
        var (host, device, camera) = Rig();
        using (host)
        {
            // Taken before the request, as the matrix to differ from once the nudge is applied.
            var before = camera.ViewMatrix;
            device.VibratePeek();
            host.Step();

            Assert.Equal(new Vector3(0, 1, -10), camera.Transform.Position);
            Assert.NotEqual(Vector3.Zero, camera.ViewOffset);
            Assert.NotEqual(before, camera.ViewMatrix);
            // Screen rays must start from the nudged position, or picking would disagree with what
            // is drawn.
            Assert.Equal(camera.ViewPosition, camera.ScreenPointToRay(new Vector2(10, 10)).Origin);
        }
    }

    [Fact]
    public void Cancel_StopsTheNudgeAtOnce_AndAWeakNudgeDoesNotCutAStrongOneShort()
    {
        var (host, device, camera) = Rig();
        using (host)
        {
            device.Vibrate(100);
            host.Step();
            // Requested while the stronger nudge is still running; the amplitude must stay at the
            // strength for 100.
            device.Vibrate(10);
            Assert.Equal(ViewNudgeDevice.StrengthOf(100), device.Amplitude);

            device.Cancel();
            // Checked before any step, so Cancel itself has to clear the offset; the step after it
            // shows that the nudge does not resume.
            Assert.Equal(Vector3.Zero, camera.ViewOffset);
            host.Step();
            Assert.Equal(Vector3.Zero, camera.ViewOffset);
        }
    }
}
