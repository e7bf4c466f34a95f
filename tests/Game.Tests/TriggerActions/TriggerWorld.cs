using System.Numerics;
using Brelt.App;
using Brelt.Engine;
using Brelt.Engine.Physics;
using Brelt.Engine.SceneManagement;
using Brelt.Game.Tests.Gameplay;
using Utils.Triggers.Actions;

namespace Brelt.Game.Tests.TriggerActions;

/// <summary>
/// A headless scene at 60 frames per second with physics, where tests wire triggers and actions as a level would.
/// <see cref="Counter"/> makes an action that records each fire under a name, in order.
/// </summary>
public sealed class TriggerWorld : IDisposable
{
    public const float FrameTime = 1f / 60f;

    public TriggerWorld()
    {
        Host = new HeadlessHost(FrameTime);
        GameRunner.InstallSystems(Host.Engine);
        Host.Engine.Scenes.AddToBuild(new CodeSceneSource("Triggers", static _ => { }));
        Host.Engine.Start("Triggers");
    }

    public HeadlessHost Host { get; }

    public List<string> Fired { get; } = new();

    public int Count(string name) => Fired.Count(f => f == name);

    /// <summary>An action on its own object that adds <paramref name="name"/> to <see cref="Fired"/> when fired.</summary>
    public CallbackAction Counter(string name = "hit")
    {
        var action = new SceneObject("Counter " + name).AddComponent<CallbackAction>();
        action.Init(() => Fired.Add(name));
        return action;
    }

    /// <summary>An action of type <typeparamref name="T"/> on a new object, its level-data fields set from the pairs.</summary>
    public static T Action<T>(params (string Field, object? Value)[] fields) where T : ActionBase, new()
    {
        var holder = new SceneObject(typeof(T).Name);
        holder.SetActive(false);
        var action = holder.AddComponent<T>();
        foreach (var (field, value) in fields)
            action.Set(field, value);
        holder.SetActive(true);
        return action;
    }

    /// <summary>A static box whose top is at y = 0, with the given components added before it goes live.</summary>
    public SceneObject Floor(Action<SceneObject> setUp)
    {
        var floor = new SceneObject("Floor");
        floor.SetActive(false);
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(10f, 1f, 10f);
        setUp(floor);
        floor.SetActive(true);
        return floor;
    }

    /// <summary>A falling ball of radius 0.25 with the given tag, starting at <paramref name="start"/>.</summary>
    public Rigidbody Ball(Vector3 start, string tag = SceneObject.DefaultTag)
    {
        var ball = new SceneObject("Ball") { Tag = tag };
        ball.Transform.Position = start;
        ball.AddComponent<SphereCollider>().Radius = 0.25f;
        return ball.AddComponent<Rigidbody>();
    }

    /// <summary>Runs frames and advances the real clock with them, as a window would.</summary>
    public void Run(int frames) => Host.RunFrames(frames);

    public void RunSeconds(double seconds) => Run((int)Math.Ceiling(seconds / FrameTime));

    public void Dispose() => Host.Dispose();
}
