/*
 * Starts a headless host on an empty scene and adds the main camera, with or without a brain, for
 * tests to step by frames or seconds. The static helpers use no rig state, so tests with a host of
 * their own can call them too.
 */
using System.Numerics;
using Brelt.Engine;
using Brelt.Engine.Cameras;
using Brelt.Engine.Rendering;
using Brelt.Engine.SceneManagement;

namespace Brelt.Game.Tests.Effects;

/// <summary>A headless scene with a main camera, for the game's camera components.</summary>
internal sealed class CameraRig : IDisposable
{
    /// <summary>64 frames are exactly one second.</summary>
    public const float Frame = 1f / 64f;

    public CameraRig(bool withBrain = true)
    {
        Host = new HeadlessHost(Frame);
        Host.Engine.Scenes.AddToBuild(new CodeSceneSource("Cameras", static _ => { }));
        Host.Engine.Start("Cameras");
        Main = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        if (withBrain)
            Main.SceneObject.AddComponent<CameraBrain>();
    }

    public HeadlessHost Host { get; }

    public Camera Main { get; }

    /// <summary>
    /// Looked up at each read, so a brain that a manager adds later is found as well.
    /// </summary>
    public CameraBrain? Brain => Main.GetComponent<CameraBrain>();

    public void Step(int frames = 1) => Host.RunFrames(frames);

    /// <summary>
    /// Rounds to whole frames: 0.7 seconds is 44.8 frames and runs 45.
    /// </summary>
    public void Seconds(float seconds) => Host.RunFrames((int)MathF.Round(seconds / Frame));

    /// <summary>Builds an object inactive, lets <paramref name="setUp"/> fill its fields as level data would, then activates it.</summary>
    public static T Build<T>(string name, Action<T>? setUp = null, SceneObject? on = null) where T : Component, new()
    {
        var o = on ?? new SceneObject(name);
        var wasActive = o.ActiveSelf;
        o.SetActive(false);
        var component = o.AddComponent<T>();
        setUp?.Invoke(component);
        // A new object always ends up active. One passed in gets its earlier state back, so an
        // inactive object stays inactive.
        o.SetActive(wasActive || on is null);
        return component;
    }

    public static VirtualCamera Virtual(string name, int priority, Vector3 position, bool withNoise = true)
    {
        var camera = new SceneObject(name).AddComponent<VirtualCamera>();
        camera.Priority = priority;
        camera.Transform.Position = position;
        // With a gain of 0 the camera keeps still until a shake raises it.
        if (withNoise)
            camera.SceneObject.AddComponent<CameraNoise>().AmplitudeGain = 0f;
        return camera;
    }

    public void Dispose() => Host.Dispose();
}
