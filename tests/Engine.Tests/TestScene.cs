using Brelt.Engine;
using Brelt.Engine.SceneManagement;

namespace Brelt.Engine.Tests;

/// <summary>A headless host with one empty scene loaded, for tests that build their objects in code.</summary>
public sealed class TestScene : IDisposable
{
    public TestScene(float frameTime = 1f / 60f)
    {
        Host = new HeadlessHost(frameTime);
        Host.Engine.Scenes.AddToBuild(new CodeSceneSource("Test", static _ => { }));
        Scene = Host.Engine.Start("Test");
    }

    public HeadlessHost Host { get; }

    public EngineHost Engine => Host.Engine;

    public Scene Scene { get; }

    public void Step(int frames = 1) => Host.RunFrames(frames);

    public T Add<T>(string name = "Object") where T : Component, new() => new SceneObject(name).AddComponent<T>();

    public void Dispose() => Host.Dispose();
}
