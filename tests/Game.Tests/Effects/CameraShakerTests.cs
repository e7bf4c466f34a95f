/*
 * Checks how CameraShaker writes the noise gain of its camera in two modes: following a curve in
 * real time, or holding a fixed amplitude until stopped. Starts and stops mostly go through the
 * static EventManager, which names no shaker, so whichever ones are listening answer.
 * ShakingCamera prepares the camera, its noise and the shaker, and the rig's steps then advance
 * the shake.
 */
using System.Numerics;
using Brelt.Engine;
using Brelt.Engine.Animation;
using Brelt.Engine.Cameras;
using Brelt.Game.Tests.Gameplay;
using EventSystem.Runtime.Core.Managers;
using Quillmoor.Misc.VirtualCameras;

namespace Brelt.Game.Tests.Effects;

public sealed class CameraShakerTests : IDisposable
{
    private readonly CameraRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>Gain 1 falling in a straight line to 0 at half a second.</summary>
    private static Curve HalfSecondFade() => new(new CurveKey(0f, 1f, -2f, -2f), new CurveKey(0.5f, 0f, -2f, -2f));

    /// <summary>
    /// The shaker is added to the camera's own object, which is inactive while the fields are
    /// filled, so they are in place before it activates. The name passed is unused because an
    /// object is given.
    /// </summary>
    private static (VirtualCamera Camera, CameraNoise Noise, CameraShaker Shaker) ShakingCamera(bool untilStopped, float amplitude = 0.7f, Curve? curve = null)
    {
        var camera = CameraRig.Virtual("Shaking", 10, new Vector3(0, 1, -10));
        var shaker = CameraRig.Build<CameraShaker>("", s => s
            .Set("_shakingUntilStoped", untilStopped)
            .Set("_amplitude", amplitude)
            .Set("_amplitudeByRealTime", curve ?? HalfSecondFade()), camera.SceneObject);
        return (camera, camera.Noise!, shaker);
    }

    [Fact]
    public void ACurveShake_SetsTheGainFromTheCurveEachFrameInRealTime_EvenInSlowMotion_AndEndsAtZero()
    {
        var (_, noise, shaker) = ShakingCamera(untilStopped: false);
        _rig.Step();
        // The 40 frames below last 0.625 real seconds, past the curve's end, but only about 0.03
        // seconds of game time. A shake running on game time would barely have begun.
        _rig.Host.Engine.Time.TimeScale = 0.05f;

        EventManager.Invoke(CameraEM.StartShake);
        Assert.Equal(0f, noise.AmplitudeGain); // the first gain is set a frame later
        var gains = new List<float>();
        for (var i = 0; i < 40; i++)
        {
            _rig.Step();
            gains.Add(noise.AmplitudeGain);
        }

        // Frame k (from 1) sets the curve at (k - 1) real frames: 1 - 2t; the frame that reaches the last key at
        // 32 frames ends the shake at 0.
        for (var k = 1; k <= 31; k++)
            Assert.Equal(1f - 2f * (k - 1) * CameraRig.Frame, gains[k - 1], 4);
        // By the formula frame 32 would still give 1 - 2 * 31/64 = 0.03125. It reads 0 because the
        // frame that ends the shake writes 0 in place of a curve value.
        Assert.All(gains.Skip(31), g => Assert.Equal(0f, g));
        Assert.False(shaker.IsShaking);
        Assert.Equal(new Vector3(0, 1, -10), _rig.Main.Transform.Position); // back to rest
    }

    [Fact]
    public void StartingDuringACurveShake_RestartsTheCurveFromItsStart()
    {
        var (_, noise, _) = ShakingCamera(untilStopped: false);
        EventManager.Invoke(CameraEM.StartShake);
        _rig.Step(20);
        // After 20 frames the curve has been read at 19/64 of a second: 1 - 38/64 is about 0.41.
        Assert.InRange(noise.AmplitudeGain, 0.35f, 0.45f);

        EventManager.Invoke(CameraEM.StartShake);
        Assert.Equal(0f, noise.AmplitudeGain);
        _rig.Step();
        Assert.Equal(1f, noise.AmplitudeGain);
        // Frame 31 of the second shake gives 1 - 60/64 = 0.0625, still above 0. The first shake
        // would have ended 12 frames after the restart, so a leftover of it would have set the
        // gain to 0 by now.
        _rig.Step(30);
        Assert.True(noise.AmplitudeGain > 0f, "the first shake's end cut the second one short");
        _rig.Step();
        Assert.Equal(0f, noise.AmplitudeGain);
    }

    /// <summary>
    /// Two events and one direct call must all end a held shake; the last name falls to the
    /// switch's default branch.
    /// </summary>
    public static TheoryData<string> Stops => new() { "stop shake", "end game", "StopShake" };

    [Theory]
    [MemberData(nameof(Stops))]
    public void AShakeUntilStopped_HoldsItsAmplitude_UntilAStopOrTheEndOfTheGame(string stop)
    {
        var (_, noise, shaker) = ShakingCamera(untilStopped: true, amplitude: 0.7f);
        _rig.Step();

        EventManager.Invoke(CameraEM.StartShake);
        Assert.Equal(0.7f, noise.AmplitudeGain); // set inside the start
        // Three seconds is far beyond the half-second curve, so a gain that still holds shows the
        // curve plays no part in this mode.
        _rig.Seconds(3f);
        Assert.Equal(0.7f, noise.AmplitudeGain);
        Assert.NotEqual(new Vector3(0, 1, -10), _rig.Main.Transform.Position);

        switch (stop)
        {
            case "stop shake": EventManager.Invoke(CameraEM.StopShake); break;
            case "end game": EventManager.Invoke(GameStatesEM.EndGame); break;
            default: shaker.StopShake(); break;
        }
        Assert.Equal(0f, noise.AmplitudeGain);
        Assert.False(shaker.IsShaking);
        _rig.Step();
        Assert.Equal(new Vector3(0, 1, -10), _rig.Main.Transform.Position);

        // A gain set by hand serves as a marker: a stop that wrote its 0 with no shake held would
        // wipe it out.
        noise.AmplitudeGain = 0.3f;
        shaker.StopShake(); // none held: nothing happens
        Assert.Equal(0.3f, noise.AmplitudeGain);
    }

    /// <summary>
    /// The mode decides where the failure shows. A curve shake fails during a later frame and ends
    /// up in the log, while a held shake fails inside the start and throws through Invoke to the
    /// caller.
    /// </summary>
    [Fact]
    public void AShakerOnACameraWithoutNoise_FailsWhenItFirstWritesTheGain_AndADestroyedShakerNoLongerAnswers()
    {
        var camera = CameraRig.Virtual("Plain", 10, Vector3.Zero, withNoise: false);
        var shaker = camera.SceneObject.AddComponent<CameraShaker>();
        using var log = Log.Capture();
        shaker.StartShake(); // a curve shake writes its first gain a frame later
        Assert.Empty(log.Errors);
        _rig.Step();
        Assert.Contains(log.Errors, e => e.Message.Contains(nameof(NullReferenceException)));

        camera.SceneObject.AddComponent<CameraShaker>().Set("_shakingUntilStoped", true);
        Assert.Throws<NullReferenceException>(() => EventManager.Invoke(CameraEM.StartShake)); // sets its gain at once

        EngineObject.Destroy(camera.SceneObject);
        _rig.Step();
        EventManager.Invoke(CameraEM.StartShake); // would throw if a destroyed shaker still listened
    }

    [Fact]
    public void AShakingCameraUnderTheBrain_AllocatesNothingPerFrame()
    {
        // The curve stays at 1 for 30 seconds, longer than the 720 frames (11.25 seconds) run
        // here, so the shake lasts through the whole measurement. The first 120 frames let
        // one-time allocations happen before the count starts, and the final gain of 1 confirms
        // that the shake was still running.
        var (_, noise, _) = ShakingCamera(untilStopped: false, curve: new Curve(new CurveKey(0f, 1f), new CurveKey(30f, 1f)));
        new SceneObject("Cameras").AddComponent<CameraManager>();
        EventManager.Invoke(CameraEM.StartShake);
        _rig.Step(120);

        var before = GC.GetAllocatedBytesForCurrentThread();
        _rig.Step(600);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1f, noise.AmplitudeGain);
    }
}
