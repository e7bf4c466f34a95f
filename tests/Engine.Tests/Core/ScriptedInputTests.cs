/*
 * Drives ScriptedInput without an engine, through an InputState whose clock and frame number the
 * test sets. Play parses the script, adds it as a backend and returns a poll function; a poll sets
 * both clocks and begins an input frame, in which the script posts what has come due. The tests
 * then read the state, or the script's own Finished and Looks.
 */
using System.Numerics;
using System.Text;
using Brelt.Engine.Input;

namespace Brelt.Engine.Tests.Core;

/// <summary>A script played into an input state polled by hand, at chosen real times and frame numbers.</summary>
public sealed class ScriptedInputTests
{
    /// <summary>
    /// The two locals are captured both by the script's clock delegates and by the poll function,
    /// so setting them in a poll changes what the script reads.
    /// </summary>
    private static (InputState Input, ScriptedInput Script, Action<double, int> Poll) Play(string json)
    {
        var input = new InputState();
        var now = 0.0;
        var frame = 0;
        var script = new ScriptedInput(InputScript.Parse(json), () => now, () => frame);
        input.AddBackend(script);
        return (input, script, (t, f) =>
        {
            (now, frame) = (t, f);
            // The clocks must be set before this call, because the backend is polled within it.
            input.BeginFrame();
        }
        );
    }

    [Fact]
    public void EachEvent_IsPostedInTheFirstPollThatReachesItsTimeOrFrame()
    {
        // The events are out of order in time and in frame. The poll at 0.06 s and frame 1 reaches
        // C and D but not B at 0.1 s; A and B follow in the poll at 0.2 s and frame 3.
        var (input, script, poll) = Play("""
            { "events": [
              { "frame": 3, "type": "keyDown", "key": "A" },
              { "time": 0.1, "type": "keyDown", "key": "B" },
              { "frame": 1, "type": "keyDown", "key": "C" },
              { "time": 0.05, "type": "keyDown", "key": "D" }
            ] }
            """);
        (double Now, int Frame, Key[] Down)[] polls =
        [
            (0.0, 0, []),
            (0.06, 1, [Key.C, Key.D]),
            (0.06, 2, []),
            (0.2, 3, [Key.A, Key.B]),
        ];

        foreach (var (now, frame, down) in polls)
        {
            poll(now, frame);
            // The filter walks the keys from A to D, so the expected lists are in that order and
            // do not show the order of posting.
            Assert.Equal(down, new[] { Key.A, Key.B, Key.C, Key.D }.Where(input.GetKeyDown));
        }
        Assert.True(script.Finished);
    }

    [Fact]
    public void EventsDueInOnePoll_ArePostedInScriptOrder_WhicheverClockTimesThem()
    {
        // In script order: a release with nothing held (ignored), the press at (2, 2), then a press while held
        // (ignored, but it moves the pointer). Taking either clock's events first would end released.
        var (input, _, poll) = Play("""
            { "events": [
              { "time": 0.5, "type": "press", "x": 1, "y": 1 },
              { "frame": 0, "type": "release" },
              { "time": 0.2, "type": "press", "x": 2, "y": 2 }
            ] }
            """);

        // One poll at 1.0 s and frame 5 makes all three events due together.
        poll(1.0, 5);

        Assert.True(input.RawPointerHeld());
        Assert.Equal(new Vector2(2, 2), input.PointerDownPosition());
        // The 0.5 s press is posted after the 0.2 s one, so it moves the pointer but leaves the
        // down position at (2, 2).
        Assert.Equal(new Vector2(1, 1), input.PointerPosition);
    }

    [Fact]
    public void AScroll_TurnsTheWheelForOneFrame_WhereItSaysOrWhereThePointerIs()
    {
        var (input, _, poll) = Play("""
            { "events": [
              { "frame": 1, "type": "move", "x": 5, "y": 6 },
              { "frame": 1, "type": "scroll", "amount": -2 },
              { "frame": 1, "type": "scroll", "amount": -1 },
              { "frame": 2, "type": "scroll", "x": 40, "y": 50, "amount": 1.5 }
            ] }
            """);

        poll(0.0, 1);
        var first = (input.ScrollDelta, input.PointerPosition);
        poll(0.0, 2);
        var second = (input.ScrollDelta, input.PointerPosition);
        poll(0.0, 3);

        // Scrolls within one frame add up, -2 and -1 to -3, and one without a position happens
        // where the pointer is. A scroll with a position moves the pointer there, and a frame
        // without scrolls reads 0.
        Assert.Equal((-3f, new Vector2(5, 6)), first);
        Assert.Equal((1.5f, new Vector2(40, 50)), second);
        Assert.Equal(0f, input.ScrollDelta);
    }

    [Fact]
    public void ALongScript_IsWalkedWithACursor_AFrameLooksOnlyAtWhatItPostsAndTheNextOfEachKind()
    {
        // 2000 polls post 4000 events. With at most two further looks each that makes 8000, inside
        // the limit of 12000 checked at the end.
        const int frames = 2000;
        var json = new StringBuilder("""{ "events": [""");
        for (var i = 0; i < frames; i++)
        {
            json.Append($$"""{ "frame": {{i}}, "type": "move", "x": {{i}}, "y": 0 },""");
            // The half frame puts this time strictly between two polls, so rounding cannot shift
            // it: poll i, at (i + 1) / 60 s, posts frame event i and time event i.
            json.Append($$"""{ "time": {{(i + 0.5) / 60.0}}, "type": "move", "x": 0, "y": {{i}} },""");
        }
        // The last event leaves a comma before the bracket, and the parser accepts it.
        json.Append("] }");
        var (input, script, poll) = Play(json.ToString());

        for (var i = 0; i < frames; i++)
            poll((i + 1) / 60.0, i);

        Assert.True(script.Finished);
        Assert.Equal(new Vector2(0, frames - 1), input.PointerPosition);
        // Each poll looks at most at two events it does not post; a full scan would look at millions.
        Assert.InRange(script.Looks, 0, 2 * (2 * frames + frames));
    }
}
