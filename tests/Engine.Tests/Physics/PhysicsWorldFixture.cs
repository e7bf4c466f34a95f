/*
 * Builds the world the physics tests run in and tears it down with its host. The constructor's
 * order matters: the scene is registered before the engine starts it by name, and the physics
 * system is installed on the started engine, from the task given as ahead if there is one.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Brelt.Engine.Physics;
using Brelt.Engine.SceneManagement;

namespace Brelt.Engine.Tests.Physics;

/// <summary>A headless host at 50 frames per second (one physics step per frame) with an empty scene loaded.</summary>
internal sealed class PhysicsWorldFixture : IDisposable
{
    public PhysicsWorldFixture(Task<PhysicsSystem>? ahead = null)
    {
        Host = new HeadlessHost(1f / 50f);
        // Equal to the frame time above; tests that turn frame counts into seconds or steps rely
        // on the two matching.
        Host.Engine.Time.FixedDeltaTime = 1f / 50f;
        Host.Engine.Scenes.AddToBuild(new CodeSceneSource("Physics", static _ => { }));
        Host.Engine.Start("Physics");
        System = PhysicsSystem.Install(Host.Engine, ahead);
    }

    public HeadlessHost Host { get; }

    public PhysicsSystem System { get; }

    [SuppressMessage("Performance", "CA1822", Justification = "Acts on this world's scene through the running host; tests call it on the world they set up.")]
    public SceneObject Box(string name, Vector3 position, Vector3 size, bool trigger = false, int layer = 0)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return obj;
    }

    public void Dispose() => Host.Dispose();
}
