/*
 * Checks event assets, their listeners and senders, and the keyed event manager, both wired from
 * template text and built in code. A small in-memory world supplies the assets; a raise goes from
 * an asset, sender or manager call to the listeners, whose callbacks write into a list that the
 * test compares. Lists are mostly sorted first, so that the order among listeners does not matter.
 * Assets and manager keys outlive a single listener, so tests destroy or unregister what they add,
 * partly through a cleanup list that runs before the world is disposed.
 */
using Brelt.Engine;
using Brelt.Engine.Events;
using Brelt.Game.Tests.Gameplay;
using Brelt.Game.Tests.Meta;
using EventSystem.Runtime.Core.Assets;
using EventSystem.Runtime.Core.Disposal;
using EventSystem.Runtime.Core.Managers;
using Quillmoor.Core.Runtime.Events;
using Quillmoor.Modules.Events.Integrations.Toolkit.Registration.Events;
using Quillmoor.Modules.Events.Integrations.Toolkit.Registration.Listeners;
using RegisteredVoidSender = Quillmoor.Modules.Events.Integrations.Toolkit.Registration.Senders.VoidSender;

namespace Brelt.Game.Tests.Events;

/// <summary>Records what the wired callbacks of a test level call.</summary>
public sealed class EventRecorder : Behaviour
{
    /// <summary>
    /// Shared by the callbacks of a level, so one list shows which of them ran and how often.
    /// </summary>
    public readonly List<string> Heard = new();

    public void HeardInt(int value) => Heard.Add($"int {value}");

    public void HeardBool(bool value) => Heard.Add($"bool {value}");

    public void Say(string text) => Heard.Add(text);
}

public sealed class EventAssetTests : IDisposable
{
    /// <summary>
    /// Prefixes for the type names in the template text below. The types are found by name there,
    /// so renaming or moving one breaks these tests at run time, not at compile time.
    /// </summary>
    private const string Assets = "EventSystem.Runtime.Core.Assets.";
    private const string Registration = "Quillmoor.Modules.Events.Integrations.Toolkit.Registration.";

    /// <summary>
    /// The strings start with two dollar signs, so double braces insert a constant and single
    /// braces stay plain JSON. Within the template, "$id" names a component and "$ref" points back
    /// to it, while "$asset" points to an entry by its path. The two listeners on
    /// "Events/Test/Registered" are there on purpose: one raise must reach both.
    /// </summary>
    private readonly MetaWorld _world = new(null,
        ("Events/Test/Five", $$"""{ "$type": "{{Assets}}IntEvent", "_value": 5 }"""),
        ("Events/Test/Flag", $$"""{ "$type": "{{Assets}}BoolEvent", "_value": true }"""),
        ("Events/Test/Ping", $$"""{ "$type": "{{Assets}}VoidEvent" }"""),
        ("Events/Test/Registered", $$"""{ "$type": "{{Registration}}Events.VoidEventAsset" }"""),
        ("Templates/Wiring", $$"""
            { "template": { "name": "Wiring", "components": [
                { "$type": "Brelt.Game.Tests.Events.EventRecorder", "$id": "rec" },
                { "$type": "{{Assets}}IntListener", "_eventAsset": { "$asset": "Events/Test/Five" },
                  "_eventResponse": [ { "target": { "$ref": "rec" }, "method": "HeardInt" } ] },
                { "$type": "{{Assets}}BoolListener", "_eventAsset": { "$asset": "Events/Test/Flag" },
                  "_eventResponse": [ { "target": { "$ref": "rec" }, "method": "HeardBool" } ] },
                { "$type": "{{Assets}}VoidListener", "_eventAsset": { "$asset": "Events/Test/Ping" },
                  "_eventResponse": [ { "target": { "$ref": "rec" }, "method": "Say", "arg": "void listener" } ] },
                { "$type": "{{Assets}}VoidSender", "$id": "ping", "_event": { "$asset": "Events/Test/Ping" } },
                { "$type": "{{Registration}}Listeners.EventListenerView", "Events": [
                    { "$type": "{{Registration}}Listeners.EventAssetContainer", "_event": { "$asset": "Events/Test/Registered" },
                      "_eventResponse": [ { "target": { "$ref": "rec" }, "method": "Say", "arg": "asset container" } ] },
                    { "$type": "{{Registration}}Listeners.SingleEventContainer", "Name": "WiringKey",
                      "Action": [ { "target": { "$ref": "rec" }, "method": "Say", "arg": "key container" } ] } ] },
                { "$type": "{{Registration}}Listeners.VoidListenerView", "_event": { "$asset": "Events/Test/Registered" },
                  "_eventResponse": [ { "target": { "$ref": "rec" }, "method": "Say", "arg": "listener view" } ] },
                { "$type": "{{Registration}}Senders.VoidSender", "$id": "registered", "_event": { "$asset": "Events/Test/Registered" } },
                { "$type": "Quillmoor.Core.Runtime.Events.MainEventListener", "_event": "Clear",
                  "_callback": [ { "target": { "$ref": "rec" }, "method": "Say", "arg": "main Clear" } ] },
                { "$type": "Quillmoor.Core.Runtime.Events.MainEventSender", "$id": "clear", "_event": "Clear" } ] } }
            """));

    /// <summary>
    /// Undo steps that must run even when an assertion fails halfway through a test.
    /// </summary>
    private readonly List<Action> _cleanup = new();

    public void Dispose()
    {
        // Runs in the order added and ahead of the world's disposal, because the steps still use
        // assets the world loaded.
        foreach (var c in _cleanup)
            c();
        _world.Dispose();
    }

    [Fact]
    public void AWiredLevel_FromItsFile_ForwardsEveryKindOfRaiseToItsCallbacks_AndStopsWhenDeactivated()
    {
        // Works on an instance of the template, so the recorder and senders are looked up on that
        // instance and not on the loaded object.
        var level = SceneObject.Instantiate(_world.Load<SceneObject>("Templates/Wiring"));
        var rec = level.GetComponent<EventRecorder>()!;

        // Six of these raises should be heard, giving seven entries: one each for Five, Flag,
        // Ping, the array key and main Clear, and two for the registered event, which has a
        // container and a listener view.
        void RaiseAll()
        {
            _world.Load<IntEvent>("Events/Test/Five").Invoke();
            _world.Load<BoolEvent>("Events/Test/Flag").Invoke();
            level.GetComponent<VoidSender>()!.Send();
            level.GetComponent<RegisteredVoidSender>()!.Send();
            EventManager.InvokeArray("WiringKey", [1, "x"]);
            EventManager.Invoke("WiringKey"); // the plain channel: not the container's
            level.GetComponent<MainEventSender>()!.Send();
        }

        RaiseAll();
        // Sorted, because the components' order of subscribing is not what is being checked. A
        // missing or doubled entry still shows.
        Assert.Equal(["asset container", "bool True", "int 5", "key container", "listener view", "main Clear", "void listener"],
            rec.Heard.Order());

        rec.Heard.Clear();
        // The senders are still called on the inactive level, so the silence comes from the
        // listeners having let go and not from a lack of raises.
        level.SetActive(false);
        RaiseAll();
        Assert.Empty(rec.Heard);

        level.SetActive(true);
        RaiseAll();
        Assert.Equal(7, rec.Heard.Count); // once each after coming back, not twice
    }

    /// <summary>The three listener kinds of the first family, each raised through its asset's own value.</summary>
    public static TheoryData<string, string> ValueEvents => new()
    {
        { "Events/Test/Five", "5" },
        { "Events/Test/Flag", "True" },
        { "Events/Test/Ping", "Void" },
    };

    [Theory]
    [MemberData(nameof(ValueEvents))]
    public void EveryListenerOnAnAsset_HearsItsStoredValue_OnlyWhileEnabled_AndOnceEvenIfRegisteredTwice(string path, string value)
    {
        var heard = new List<string>();
        // Both listeners sit on the same asset, so the raise action of either one reaches both;
        // the second action is dropped.
        var (first, raise) = Listen(path, "first", heard);
        var (second, _) = Listen(path, "second", heard);
        var asset = _world.Load<EngineObject>(path);

        raise();
        Assert.Equal([$"first {value}", $"second {value}"], heard.Order());

        heard.Clear();
        Register(asset, first); // already held: still once per raise
        // Switches off the component alone, while the test further down switches off the whole
        // scene object. Both ways must silence a listener.
        second.Enabled = false;
        raise();
        Assert.Equal([$"first {value}"], heard);

        heard.Clear();
        // Enabling must register the second listener again, while the first drops out through its
        // inactive scene object.
        second.Enabled = true;
        first.SceneObject.SetActive(false);
        raise();
        Assert.Equal([$"second {value}"], heard);
    }

    [Fact]
    public void AListenersError_EndsTheRaiseAndReachesTheRaiser_AndChangingTheSetDuringARaiseIsAnError()
    {
        var five = _world.Load<IntEvent>("Events/Test/Five");
        var calls = new List<string>();
        var failure = new InvalidOperationException("listener failed");
        // Registered ahead of the quiet probe, so the failure comes before the quiet one has had
        // its turn.
        var thrower = new Probe(_ => throw failure);
        var quiet = new Probe(v => calls.Add($"quiet {v}"));
        five.RegisterListener(thrower);
        five.RegisterListener(quiet);
        // Guards against a failed assertion leaving the probe on the asset. The thrower, adder and
        // late probes are taken off in the test itself.
        _cleanup.Add(() => five.UnregisterListener(quiet));

        // The very same exception object must arrive: wrapping it would fail this check.
        Assert.Same(failure, Record.Exception(() => five.Invoke()));
        Assert.Empty(calls); // this set walks in registration order: the listener after the thrower was skipped

        five.UnregisterListener(thrower);
        five.UnregisterListener(thrower); // absent: nothing
        var late = new Probe(v => calls.Add($"late {v}"));
        // Registers another listener while the raise is walking the set, which is what provokes
        // the error below.
        var adder = new Probe(_ => five.RegisterListener(late));
        five.RegisterListener(adder);
        // The value passed in replaces the stored 5 for this raise. The message must name the
        // asset, so that the failing one can be found.
        var modified = Assert.Throws<InvalidOperationException>(() => five.Invoke(7));
        Assert.Contains("Five", modified.Message);

        // Taken off first, so the next raise walks a set that no listener changes.
        five.UnregisterListener(adder);
        calls.Clear();
        five.Invoke(8); // the change made during the failed raise stands
        Assert.Equal(["late 8", "quiet 8"], calls.Order());
        five.UnregisterListener(late);
    }

    /// <summary>
    /// The object is handed in by the test. The container is no component and ignores it.
    /// </summary>
    public static TheoryData<string, Action<SceneObject>> MissingEventFailures => new()
    {
        { "an event asset sender", o => o.AddComponent<VoidSender>().Send() },
        { "an event asset container", _ => new EventAssetContainer().Subscribe() },
    };

    [Theory]
    [MemberData(nameof(MissingEventFailures))]
    public void PiecesThatRequireTheirEvent_FailWithTheMissingObjectError_NamingTheField(string what, Action<SceneObject> use)
    {
        var error = Assert.Throws<MissingObjectException>(() => use(new SceneObject(what)));
        // The quotes are part of the check: the message must give the field's name in quotes, as
        // it is spelled in the data.
        Assert.Contains("\"_event\"", error.Message);
    }

    [Fact]
    public void PiecesWithoutAnEvent_OrWithAnObjectThatIsNoRegisteredEvent_DoNothing()
    {
        var heard = new List<string>();
        var five = _world.Load<IntEvent>("Events/Test/Five");
        var ping = _world.Load<VoidEvent>("Events/Test/Ping");
        var (pingListener, _) = Listen("Events/Test/Ping", "ping", heard);
        var o = new SceneObject("Unset");
        var unset = o.AddComponent<IntListener>();
        // Toggling runs the disable and enable steps with no asset set; the test passes when
        // neither throws.
        unset.Enabled = false;
        unset.Enabled = true;
        o.AddComponent<RegisteredVoidSender>().Send();
        // An event asset of the other family is put in the field on purpose. The callback list is
        // set by hand, because the next line needs one to add to.
        var view = o.AddComponent<VoidListenerView>().Set("_event", five).Set("_eventResponse", new Quillmoor.Modules.Events.Integrations.Toolkit.Registration.VoidCallbackList());
        view.EventResponse!.AddListener(_ => heard.Add("view"));
        // Called directly, since the event was set after the component was added.
        view.Subscribe();

        five.Invoke();
        o.AddComponent<RegisteredVoidSender>().Set("_event", ping).Send(); // a first-family asset is no registered event

        Assert.Empty(heard);
        // The one listener is the ping listener made above, so neither the sender nor the view has
        // registered itself on this asset.
        Assert.Equal(1, ping.ListenerCount);
        Assert.Same(ping, ((VoidListener)pingListener).EventAsset);
        view.Unsubscribe();
        EngineObject.Destroy(o);
    }

    [Theory]
    [InlineData(MainEnumEvent.Win)]
    [InlineData(MainEnumEvent.Fail)]
    [InlineData(MainEnumEvent.Pause)]
    [InlineData(MainEnumEvent.Clear)]
    public void AMainEventSender_ReachesWhatAnInvokeOfItsValueReaches_AndItsListenerHearsOnlyThatValue(MainEnumEvent value)
    {
        // Four receivers write here: two manager subscriptions, a listener for the value and a
        // listener for a different value that must stay silent.
        var heard = new List<string>();
#pragma warning disable CA2000 // Disposed by the test class's cleanup list.
        var disposal = new EventDisposal();
#pragma warning restore CA2000
        _cleanup.Add(disposal.Dispose);
        // One subscription uses the enum value and the next its name as text. Both must hear the
        // same raise, so the two forms of key lead to one channel.
        EventManager.Add(value, () => heard.Add("enum key")).AddTo(disposal);
        EventManager.Add(value.ToString(), () => heard.Add("text key")).AddTo(disposal);
        var o = new SceneObject("Flow");
        var listener = o.AddComponent<MainEventListener>().Set("_event", value);
        listener.Callback!.AddListener(() => heard.Add("listener"));
        // Picks a value that differs from the one under test: Pause in general, and Clear when
        // Pause itself is tested.
        var other = o.AddComponent<MainEventListener>().Set("_event", value == MainEnumEvent.Pause ? MainEnumEvent.Clear : MainEnumEvent.Pause);
        other.Callback!.AddListener(() => heard.Add("other listener"));
        // Set after creation: enabling again subscribes under the value now set.
        listener.Enabled = false;
        listener.Enabled = true;
        other.Enabled = false;
        other.Enabled = true;
        var sender = o.AddComponent<MainEventSender>().Set("_event", value);

        sender.Send();
        // The copy is needed. Order() is evaluated lazily, so without ToList the Clear() on the
        // next line would empty this result too.
        var bySender = heard.Order().ToList();
        heard.Clear();
        EventManager.Invoke(value);

        Assert.Equal(["enum key", "listener", "text key"], bySender);
        Assert.Equal(bySender, heard.Order());
        // Ends the listeners' subscriptions. The manager is static, so they could otherwise hear
        // raises from later tests.
        EngineObject.Destroy(o);
    }

    /// <summary>
    /// Builds a listener for the asset's own type and returns it with an action that raises the
    /// asset's stored value. The heard text is the name plus the value, such as "first 5".
    /// </summary>
    private (Behaviour Listener, Action Raise) Listen(string path, string name, List<string> heard)
    {
        var o = new SceneObject(name);
        // Inactive while the fields are filled in, so that the listener is first enabled with its
        // asset and callback list in place.
        o.SetActive(false);
        Behaviour listener;
        Action raise;
        switch (_world.Load<EngineObject>(path))
        {
            case IntEvent e:
                var il = o.AddComponent<IntListener>().Set("_eventAsset", e).Set("_eventResponse", new IntCallbackList());
                il.EventResponse!.AddListener(v => heard.Add($"{name} {v}"));
                (listener, raise) = (il, e.Invoke);
                break;
            case BoolEvent e:
                var bl = o.AddComponent<BoolListener>().Set("_eventAsset", e).Set("_eventResponse", new BoolCallbackList());
                bl.EventResponse!.AddListener(v => heard.Add($"{name} {v}"));
                (listener, raise) = (bl, e.Invoke);
                break;
            // The callback ignores its argument and writes the fixed word "Void", which matches
            // the expected value in the test data.
            case VoidEvent e:
                var vl = o.AddComponent<VoidListener>().Set("_eventAsset", e).Set("_eventResponse", new VoidCallbackList());
                vl.EventResponse!.AddListener(_ => heard.Add($"{name} Void"));
                (listener, raise) = (vl, e.Invoke);
                break;
            default:
                // An asset of another type stops the test here with its path, before a listener
                // could be left without a raise action.
                throw new InvalidOperationException(path);
        }
        // Activation is what registers the listener on its asset. Done any earlier, it would have
        // found no asset.
        o.SetActive(true);
        _cleanup.Add(() => EngineObject.Destroy(o));
        return (listener, raise);
    }

    /// <summary>
    /// Registers by hand a listener that its own component already registered. The asset's type
    /// decides which listener interface the cast asks for, so the pair must match or the cast
    /// throws. Void is written out in full because System has a type of that name too.
    /// </summary>
    private static void Register(EngineObject asset, Behaviour listener)
    {
        switch (asset)
        {
            case IntEvent e: e.RegisterListener((IEventAssetListener<int>)listener); break;
            case BoolEvent e: e.RegisterListener((IEventAssetListener<bool>)listener); break;
            case VoidEvent e: e.RegisterListener((IEventAssetListener<EventSystem.Runtime.Core.Assets.Void>)listener); break;
        }
    }

    /// <summary>
    /// A listener that is no component: it has no enabled state, so it stays on the asset until it
    /// is unregistered. That gives the tests full control over when the set changes.
    /// </summary>
    private sealed class Probe(Action<int> onInvoked) : IEventAssetListener<int>
    {
        public void OnEventInvoked(int item) => onInvoked(item);
    }
}
