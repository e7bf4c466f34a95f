/*
 * Checks the delayed calls and the active-instance list of ExtendedBehaviour in a headless engine.
 * The constructor starts an empty scene with 0.1 s frames, each test adds Delayed components and
 * advances the frames itself, and Dispose ends the host.
 */
using Brelt.Engine;
using Brelt.Engine.SceneManagement;
using Quillmoor.Modules.Utils.Behaviours;

namespace Brelt.Game.Tests.Utils;

public sealed class ExtendedBehaviourTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.1f);

    public ExtendedBehaviourTests()
    {
        _host.Engine.Scenes.AddToBuild(new CodeSceneSource("Empty", static _ => { }));
        _host.Engine.Start("Empty");
    }

    public void Dispose() => _host.Dispose();

    public sealed class Delayed : ExtendedBehaviour<Delayed>
    {
    }

    [Theory]
    [InlineData(1f, false, 10)] // 1 s of game time at 0.1 s a frame
    [InlineData(1f, true, -1)] // the object was deactivated first: never called
    public void InvokeAtTime_CallsAfterTheGameSeconds_UnlessTheObjectWasDeactivatedFirst(float seconds, bool deactivate, int expectedFrame)
    {
        var component = new SceneObject("Delayed").AddComponent<Delayed>();
        // Stays -1 if the callback never runs, which is what the deactivated case expects.
        var calledAt = -1;
        component.InvokeAtTime(seconds, () => calledAt = _host.Engine.Time.FrameCount);
        if (deactivate)
            component.SceneObject.SetActive(false);

        _host.RunFrames(15);
        // Reactivating and running 15 more frames shows that deactivation cancels the call instead
        // of pausing it.
        if (deactivate)
            component.SceneObject.SetActive(true);
        _host.RunFrames(15);

        Assert.Equal(expectedFrame, calledAt);
    }

    [Fact]
    public void Active_ListsTheEnabledInstancesInTheOrderEnabled()
    {
        var first = new SceneObject("First").AddComponent<Delayed>();
        var second = new SceneObject("Second").AddComponent<Delayed>();

        // Enabling again puts first behind second; with second destroyed and third added, the list
        // is [first, third].
        first.Enabled = false;
        first.Enabled = true;
        EngineObject.Destroy(second.SceneObject);
        var third = new SceneObject("Third").AddComponent<Delayed>();
        _host.Step();

        Assert.Equal([first, third], ExtendedBehaviour<Delayed>.Active);
    }
}
