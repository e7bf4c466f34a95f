/*
 * Exercises notifications that are stored as JSON assets and reach scene behaviours through
 * listener components. The constructor writes the assets and puts two scenes in the build, one
 * read from the asset store and one made in code, before a test starts the engine on either. Tests
 * then raise an asset they load from the same store, which reaches the scene's listeners because
 * loading one path again gives the same object. xUnit makes a new instance for each test, so
 * assets, engine and listener counts start fresh.
 */
using System.Numerics;
using Brelt.Engine.Events;
using Brelt.Engine.SceneManagement;
using Brelt.Engine.Tests.Assets;

namespace Brelt.Engine.Tests.Events;

public sealed class NotificationTests : IDisposable
{
    private readonly AssetFixture _assets = new();

    public NotificationTests()
    {
        _assets.Write("Events/Moved", """{ "$type": "Vector3Notification" }""");
        _assets.Write("Events/Done", """{ "$type": "Notification" }""");
        _assets.Write("Values/Speed", """{ "$type": "FloatValue", "_value": 2.5 }""");
        // Both listeners find the one probe through its "$id". The callbacks name its methods as
        // text, so the compiler will not notice if MovedTo or Hit is renamed on ProbeBehaviour.
        _assets.Write("Scenes/Level", """
            { "roots": [ {
                "name": "Level",
                "components": [
                  { "$type": "ProbeBehaviour", "$id": "probe" },
                  { "$type": "Vector3NotificationListener", "$id": "moved",
                    "_notification": { "$asset": "Events/Moved" },
                    "_response": [ { "target": { "$ref": "probe" }, "method": "MovedTo" } ] },
                  { "$type": "NotificationListener",
                    "_notification": { "$asset": "Events/Done" },
                    "_response": [ { "target": { "$ref": "probe" }, "method": "Hit" } ] }
                ] } ] }
            """);
        _assets.Engine.Scenes.AddToBuild(new FileSceneSource("Level", _assets.Store));
        _assets.Engine.Scenes.AddToBuild(new CodeSceneSource("Empty", static _ => { }));
    }

    public void Dispose() => _assets.Dispose();

    [Fact]
    public void Listener_RunsItsCallbacksWhileEnabled_AndUnregistersWhenDisabledOrDestroyed()
    {
        var scene = _assets.Engine.Start("Level");
        var moved = _assets.Store.Load<Vector3Notification>("Events/Moved")!;
        var done = _assets.Store.Load<Notification>("Events/Done")!;
        var level = scene.RootObjects[0];
        var probe = level.GetComponent<ProbeBehaviour>()!;

        moved.Raise(new Vector3(1, 0, 0));
        done.Raise();
        Assert.Equal((new Vector3(1, 0, 0), 1), (probe.LastPoint, probe.Hits));

        level.GetComponent<Vector3NotificationListener>()!.Enabled = false;
        moved.Raise(new Vector3(2, 0, 0));
        Assert.Equal(new Vector3(1, 0, 0), probe.LastPoint);
        // Zero shows that disabling took the listener off the asset, not merely that the raise
        // skipped it.
        Assert.Equal(0, moved.ListenerCount);

        Scenes.LoadScene("Empty");
        Assert.Equal(0, done.ListenerCount);
        done.Raise();
        // The probe's scene is gone, but its field can still be read: it holds the 1 from the
        // first raise, so the second raise did not reach it.
        Assert.Equal(1, probe.Hits);
    }

    [Fact]
    public void ListenerDisabledDuringARaise_IsNotCalledByThatRaise()
    {
        _assets.Engine.Start("Empty");
        var done = _assets.Store.Load<Notification>("Events/Done")!;
        var first = new SceneObject("First").AddComponent<NotificationListener>();
        var second = new SceneObject("Second").AddComponent<NotificationListener>();
        first.Notification = done;
        second.Notification = done;
        var secondCalls = 0;
        // The second listener is registered when the raise starts and is switched off halfway
        // through it. The test relies on listeners running in the order they were registered; the
        // other way round, secondCalls would be 1.
        first.Response.AddListener(() => second.SceneObject.SetActive(false));
        second.Response.AddListener(() => secondCalls++);

        done.Raise();

        Assert.Equal(0, secondCalls);
        Assert.Equal(1, done.ListenerCount);
    }

    [Fact]
    public void SharedValue_IsOneSlotForEveryHolder()
    {
        var a = _assets.Store.Load<FloatValue>("Values/Speed")!;
        Assert.Equal(2.5f, a.Value);

        // Written through one reference and read back through a new Load: 4, not the file's 2.5.
        a.Value = 4f;

        Assert.Equal(4f, _assets.Store.Load<FloatValue>("Values/Speed")!.Value);
    }

    [Fact]
    public void First_raises_on_a_thread_allocate_nothing()
    {
        // A thread of its own, so nothing raised earlier on the test's thread has warmed anything up.
        var done = new Notification();
        var moved = new Vector3Notification();
        var move = new Vector3CallbackNotification();
        var calls = 0;
        for (var i = 0; i < 3; i++)
        {
            done.Register(() => calls++);
            moved.Register(_ => calls++);
            move.Register((_, back) => back());
        }
        // Made outside the measured lambda, since creating a delegate there would count as an
        // allocation.
        Action back = () => calls++;
        long allocated = -1;
        var thread = new Thread(() =>
        {
            // The counter belongs to the current thread, so both readings must be taken on the
            // thread that raises.
            var before = GC.GetAllocatedBytesForCurrentThread();
            done.Raise();
            moved.Raise(Vector3.One);
            move.Raise(Vector3.UnitX, back);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        });
        thread.Start();
        thread.Join();

        Assert.Equal(0, allocated);
        // Three notifications with three listeners each; those of `move` count by calling the
        // `back` they are handed.
        Assert.Equal(9, calls);
    }
}
