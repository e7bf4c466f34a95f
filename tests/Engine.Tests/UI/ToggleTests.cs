/*
 * Checks how a toggle changes state, shows its checkmark and notifies its listeners. The
 * constructor wires a toggle to a child image as its checkmark and collects each notified value in
 * a list, so a test can tell a silent change from a reported one. State is changed from code or by
 * a tap through the UI fixture.
 */
using System.Numerics;
using Brelt.Engine.Events;
using Brelt.Engine.UI;

namespace Brelt.Engine.Tests.UI;

public sealed class ToggleTests : IDisposable
{
    private readonly UiFixture _ui = new();
    private readonly Toggle _toggle;
    private readonly Image _check;
    private readonly List<bool> _changes = new();

    public ToggleTests()
    {
        var image = _ui.Panel("Toggle", _ui.Canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(200, 200));
        _check = _ui.Panel("Check", image.Transform, new Vector2(0.5f, 0.5f), new Vector2(100, 100));
        _toggle = image.SceneObject.AddComponent<Toggle>();
        _toggle.Checkmark = _check;
        _toggle.OnValueChanged.AddListener(_changes.Add);
    }

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void SettingTheCurrentStateNotifiesNobody_AChangeNotifiesOnceWithTheNewState()
    {
        _toggle.IsOn = false;
        Assert.Empty(_changes);

        _toggle.IsOn = true;
        _toggle.IsOn = true;
        Assert.Equal([true], _changes);
        Assert.True(_check.Enabled);
    }

    /// <summary>
    /// The silent set still hides the checkmark; only the notification is left out, so the list
    /// keeps its single entry from the click.
    /// </summary>
    [Fact]
    public void AClickFlipsTheState_SilentSetDoesNotNotify()
    {
        _ui.Tap(new Vector2(270, 480));
        Assert.Equal([true], _changes);

        _toggle.SetIsOnWithoutNotify(false);
        Assert.Single(_changes);
        Assert.False(_check.Enabled);
    }

    /// <summary>
    /// The target of the data entries, which find its methods by name: renaming one breaks the
    /// binding.
    /// </summary>
    public sealed class Receiver : Behaviour
    {
        public readonly List<string> Calls = new();
        public void Changed(bool on) => Calls.Add("changed " + on);
        public void Beep() => Calls.Add("beep");
    }

    [Fact]
    public void DataEntriesRunBeforeCodeHandlers_AndReceiveTheValueWhenTheyTakeOne()
    {
        var receiver = new SceneObject("Receiver").AddComponent<Receiver>();
        _toggle.OnValueChanged.AddPersistent(new CallbackEntry(receiver, "Changed"));
        _toggle.OnValueChanged.AddPersistent(new CallbackEntry(receiver, "Beep"));
        _toggle.OnValueChanged.AddListener(_ => receiver.Calls.Add("code"));

        _toggle.IsOn = true;

        Assert.Equal(["changed True", "beep", "code"], receiver.Calls);
        // A missing method is reported when the entry is added, not when the value later changes.
        Assert.Throws<CallbackBindException>(() => _toggle.OnValueChanged.AddPersistent(new CallbackEntry(receiver, "Missing")));
    }
}
