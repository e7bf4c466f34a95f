/*
 * Checks the path from posted input events to the reads that game code makes through Controls, and
 * the parsing of input scripts. Events are queued on the engine's InputState and take effect at
 * the next step, so the tests post, step and then read. Down and up reads last for one frame,
 * while held reads last until the release. A script reaches the same state through ScriptedInput,
 * added as a backend.
 */
using System.Numerics;
using Brelt.Engine.Input;

namespace Brelt.Engine.Tests.Core;

public sealed class InputTests : IDisposable
{
    private readonly TestScene _t = new();

    public void Dispose() => _t.Dispose();

    private InputState Input => _t.Engine.Input;

    [Fact]
    public void PressAndReleaseInOneFrame_BothRegister()
    {
        // Both events wait in the queue for the same step. Down and up must both show although the
        // pointer ends the frame released, or a quick tap would be lost.
        Input.PostPointerDown(new Vector2(10, 20));
        Input.PostPointerUp(new Vector2(12, 22));
        _t.Step();
        Assert.True(Controls.GetPointerDown());
        Assert.True(Controls.GetPointerUp());
        Assert.False(Controls.GetPointer());
        // The position comes from the last event of the frame, here the release.
        Assert.Equal(new Vector2(12, 22), Controls.PointerPosition);
        _t.Step();
        Assert.False(Controls.GetPointerDown());
        Assert.False(Controls.GetPointerUp());
    }

    [Fact]
    public void UiClaimedPress_IsHiddenFromGameReadsForItsWholeLength()
    {
        Input.PostPointerDown(Vector2.Zero);
        _t.Step();
        // The claim comes after the step, when the press is already registered. It hides the press
        // from Controls only; the raw read still sees it.
        Input.ClaimPointerForUi();
        Assert.False(Controls.GetPointerDown());
        Assert.True(Input.RawPointerDown());
        _t.Step();
        Assert.False(Controls.GetPointer());
        // The release belongs to the claimed press, so its up is hidden too. The claim ends with
        // it, and the next press is visible again.
        Input.PostPointerUp(Vector2.Zero);
        _t.Step();
        Assert.False(Controls.GetPointerUp());
        Input.PostPointerDown(Vector2.Zero);
        _t.Step();
        Assert.True(Controls.GetPointerDown());
    }

    [Theory]
    [InlineData("Fire 1")]
    [InlineData("Fire1")]
    [InlineData("fire 1")]
    public void NamedButtons_MatchWithoutSpacesOrCase(string name)
    {
        // Left Control is bound to the button that all three spellings name.
        Input.PostKeyDown(Key.LeftControl);
        _t.Step();
        Assert.True(Controls.GetButtonDown(name));
        Assert.True(Controls.GetButton(name));
    }

    [Fact]
    public void UnknownButton_ReadsFalse_AndIsReportedOnce()
    {
        using var log = Log.Capture();
        Assert.False(Controls.GetButton("Teleport"));
        // The second read repeats the first on purpose: it must again return false but add no
        // second error, or a read made in each frame would flood the log.
        Assert.False(Controls.GetButton("Teleport"));
        Assert.Single(log.Errors);
    }

    [Fact]
    public void EventsForUnknownKeysOrButtons_AreIgnored_AndTheFrameGoesOn()
    {
        Input.Post(new InputEvent(InputEventKind.KeyDown, Vector2.Zero, Key: (Key)999));
        Input.Post(new InputEvent(InputEventKind.KeyUp, Vector2.Zero, Key: (Key)(-1)));
        Input.Post(new InputEvent(InputEventKind.PointerDown, Vector2.Zero, Button: 7));
        // A valid key posted behind the three bad events shows that the rest of the queue is still
        // handled.
        Input.PostKeyDown(Key.Space);
        _t.Step();
        Assert.True(Controls.GetKeyDown(Key.Space));
        // Reads with an out-of-range key or button must return false rather than throw.
        Assert.False(Controls.GetKey((Key)999));
        Assert.False(Controls.GetPointerDown(7));
    }

    [Fact]
    public void EitherShiftKey_CountsAsShift()
    {
        Input.PostKeyDown(Key.RightShift);
        _t.Step();
        Assert.True(Controls.ShiftHeld);
    }

    [Fact]
    public void Script_PlaysTimedEventsThroughTheSameInput()
    {
        var script = InputScript.Parse("""
            { "events": [
              { "time": 0.1, "type": "press", "x": 100, "y": 200 },
              { "frame": 10, "type": "move", "x": 150, "y": 250 },
              { "time": 0.5, "type": "release" },
              { "time": 0.5, "type": "keyDown", "key": "Space" }
            ] }
            """);
        var time = _t.Engine.Time;
        // The script gets its clocks as delegates, so it sees the engine's current time and frame
        // whenever it is polled.
        Input.AddBackend(new ScriptedInput(script, () => time.RealTimeSinceStart, () => time.FrameCount));
        var downAt = _t.Host.RunUntil(() => Controls.GetPointerDown(), 100);
        Assert.Equal(6, downAt); // 0.1 s at 60 fps
        Assert.Equal(new Vector2(100, 200), Controls.PointerPosition);
        _t.Host.RunUntil(() => Controls.GetPointerUp(), 100);
        // The move at frame 10 falls between the press at 0.1 s and the release at 0.5 s, which is
        // frame 30. The release gives no position, so the pointer stays where the move left it.
        Assert.Equal(new Vector2(150, 250), Controls.PointerPosition);
        // The key shares its time with the release, so both must register in the same frame.
        Assert.True(Controls.GetKeyDown(Key.Space));
    }

    /// <summary>
    /// Key names must be plain names: Enum.TryParse alone would accept "999", "-1", "1" and "A, B".
    /// Numbers must fit their type: 1e400 is beyond a double, and 1e39 is beyond a float, which
    /// ends near 3.4e38. A message gives the event's index and field, so an author can find the
    /// entry.
    /// </summary>
    [Theory]
    [InlineData("""{ "events": [ { "type": "press", "x": 1, "y": 2 } ] }""", "events[0]: give \"time\" or \"frame\"")]
    [InlineData("""{ "events": [ { "time": 1, "type": "jump" } ] }""", "events[0].type: 'jump'")]
    [InlineData("""{ "events": [ { "time": 1, "type": "keyDown", "key": "Hyper" } ] }""", "events[0].key: 'Hyper' is not a key")]
    [InlineData("""{ "events": [ { "time": 1, "type": "keyDown", "key": "999" } ] }""", "events[0].key: '999' is not a key")]
    [InlineData("""{ "events": [ { "time": 1, "type": "keyUp", "key": "-1" } ] }""", "events[0].key: '-1' is not a key")]
    [InlineData("""{ "events": [ { "time": 1, "type": "press", "x": 1 } ] }""", "events[0]: give \"x\" and \"y\"")]
    [InlineData("""{ "events": [ { "time": 1, "type": "keyDown", "key": "1" } ] }""", "events[0].key: '1' is not a key")]
    [InlineData("""{ "events": [ { "time": 1, "type": "keyDown", "key": "A, B" } ] }""", "events[0].key: 'A, B' is not a key")]
    [InlineData("""{ "events": [ { "frame": 1.5, "type": "move", "x": 1, "y": 2 } ] }""", "events[0].frame: expected a whole number, got 1.5")]
    [InlineData("""{ "events": [ { "time": 1, "type": "press", "button": 0.5, "x": 1, "y": 2 } ] }""", "events[0].button: expected a whole number, got 0.5")]
    [InlineData("""{ "events": [ { "time": 1e400, "type": "press", "x": 1, "y": 2 } ] }""", "events[0].time: 1e400 is out of range for Double")]
    [InlineData("""{ "events": [ { "time": 1, "type": "press", "x": 1e39, "y": 2 } ] }""", "events[0].x: 1e39 is out of range for Single")]
    [InlineData("""{ "events": [ { "time": 1, "type": "drag", "fromWorld": [0, 0, -1e400], "toWorld": [1, 1, 0] } ] }""", "events[0].fromWorld[2]: -1e400 is out of range for Single")]
    [InlineData("""{ "events": [ { "time": 1, "type": "drag", "from": [0, 0], "to": [1, 1], "duration": 1e400 } ] }""", "events[0].duration: 1e400 is out of range for Double")]
    [InlineData("""{ "events": [ { "time": 1, "type": "press", "x": 1, "y": 2, "colour": 3 } ] }""", "events[0].colour: unknown member; a press event has type, time, frame, button, x, y, world")]
    [InlineData("""{ "events": [ { "time": 1, "type": "keyUp", "key": "A", "x": 3 } ] }""", "events[0].x: unknown member; a keyUp event has type, time, frame, key")]
    [InlineData("""{ "events": [ { "time": 1, "frame": 2, "type": "release" } ] }""", "events[0]: give \"time\" or \"frame\", not both")]
    [InlineData("""{ "events": [], "$type": "Script" }""", "s.json: $type: unknown member; a script holds only \"events\"")]
    [InlineData("""{ "events": [ { "time": 1, "type": "scroll", "x": 1, "y": 2 } ] }""", "events[0].amount: missing")]
    [InlineData("""{ "events": [ { "time": 1, "type": "scroll", "amount": 1e39 } ] }""", "events[0].amount: 1e39 is out of range for Single")]
    [InlineData("""{ "moves": [] }""", "expected an object with an \"events\" array")]
    [InlineData("""{ "events": [ """, "not valid JSON")]
    public void Script_BadInput_NamesTheEventAndField(string json, string expected)
    {
        // The name passed as second argument must open the message, whether the text is broken
        // JSON or a single field is wrong.
        var ex = Assert.Throws<InputScriptException>(() => InputScript.Parse(json, "s.json"));
        Assert.Contains(expected, ex.Message);
        Assert.StartsWith("s.json", ex.Message);
    }
}
