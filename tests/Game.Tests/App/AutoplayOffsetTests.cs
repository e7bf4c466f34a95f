using System.Numerics;
using Brelt.App.Autoplay;
using Brelt.Engine.Input;
using Brelt.Game.Tests.Gameplay;

namespace Brelt.Game.Tests.App;

/// <summary>
/// The offset of a solution play, seen as the pointer events it posts in the sandbox level: a later play presses
/// that much later, an earlier one first spends the lead on its leading waits and then joins its move part way,
/// and a nudge moves every point pressed, passed and released at by the same pixels.
/// </summary>
public sealed class AutoplayOffsetTests
{
    private static readonly Vector3 From = new(0, 1, 0), To = new(1.4f, 2.4f, 0);

    /// <summary>The pointer's edges and position each frame, at its real time since <see cref="AutoplayPlayer.Begin"/>.</summary>
    private static List<(double Time, InputEventKind Kind, Vector2 At)> Play(SolutionStep[] steps, PlayOffset offset, SandboxWorld world)
    {
        var engine = world.Host.Engine;
        var time = engine.Time;
        var player = new AutoplayPlayer(steps, () => time.RealTimeSinceStart, offset);
        engine.Input.AddBackend(player);
        player.Begin();
        var start = time.RealTimeSinceStart;
        var events = new List<(double, InputEventKind, Vector2)>();
        for (var i = 0; i < 600 && !player.Finished; i++)
        {
            world.Host.Step();
            var input = engine.Input;
            var kind = input.RawPointerDown() ? InputEventKind.PointerDown
                : input.RawPointerUp() ? InputEventKind.PointerUp
                : input.RawPointerHeld() ? InputEventKind.PointerMove
                : (InputEventKind?)null;
            if (kind is { } k)
                events.Add((time.RealTimeSinceStart - start, k, input.PointerPosition));
        }
        engine.Input.RemoveBackend(player);
        world.Host.RunFrames(30);
        return events;
    }

    [Fact]
    public void ALaterPlay_PressesLater_AnEarlierOneSpendsItsLeadOnTheWaitsThenJoinsTheMove()
    {
        using var world = new SandboxWorld();
        world.Host.RunFrames(2);
        SolutionStep[] waitThenMove = [new SolutionStep.Wait(0.5f), new SolutionStep.Drag(null, From, To, 0.5f, 0.1f)];

        var asWritten = Play(waitThenMove, default, world);
        var late = Play(waitThenMove, new PlayOffset(0.25f, Vector2.Zero), world);
        var early = Play(waitThenMove, new PlayOffset(-0.25f, Vector2.Zero), world);
        var veryEarly = Play(waitThenMove, new PlayOffset(-0.75f, Vector2.Zero), world);

        static double PressAt(List<(double Time, InputEventKind Kind, Vector2 At)> e) => e.First(x => x.Kind == InputEventKind.PointerDown).Time;
        static double ReleaseAt(List<(double Time, InputEventKind Kind, Vector2 At)> e) => e.First(x => x.Kind == InputEventKind.PointerUp).Time;
        var frame = SandboxWorld.FrameTime;
        Assert.InRange(PressAt(late) - PressAt(asWritten), 0.25 - frame, 0.25 + frame);
        Assert.InRange(PressAt(asWritten) - PressAt(early), 0.25 - frame, 0.25 + frame);
        // Half a second early: the wait is used up and the move is joined a quarter second in, pressed at its start.
        Assert.InRange(PressAt(veryEarly), 0, frame);
        Assert.Equal(world.ScreenOf(From), veryEarly[0].At);
        Assert.InRange(ReleaseAt(asWritten) - ReleaseAt(veryEarly), 0.75 - 2 * frame, 0.75 + 2 * frame);
    }

    [Fact]
    public void ANudge_MovesEveryPointOfAMove_ByTheSamePixels()
    {
        using var world = new SandboxWorld();
        world.Host.RunFrames(2);
        SolutionStep[] move = [new SolutionStep.Drag(null, From, To, 0.3f, 0.1f)];
        var nudge = new Vector2(15, -15);

        var asWritten = Play(move, default, world);
        var nudged = Play(move, new PlayOffset(0, nudge), world);

        Assert.Equal(asWritten.Select(e => e.Kind), nudged.Select(e => e.Kind));
        Assert.All(asWritten.Zip(nudged), pair => Assert.True(Vector2.Distance(pair.First.At + nudge, pair.Second.At) < 1e-3f, $"{pair.First.At} + {nudge} != {pair.Second.At}"));
        Assert.Equal(world.ScreenOf(To) + nudge, nudged[^1].At);
    }

    [Fact]
    public void APath_IsPressedAtItsStart_PassesEachPointAtItsTime_AndIsReleasedAtTheLast()
    {
        using var world = new SandboxWorld();
        world.Host.RunFrames(2);
        var frame = SandboxWorld.FrameTime;
        // A turn, then slower: two frames to the corner, six to the end, and a point every frame between.
        var corner = new Vector3(0.5f, 1.5f, 0);
        PathPoint[] points = [new(2 * frame, corner), new(5 * frame, new(0.8f, 2, 0)), new(8 * frame, To)];
        SolutionStep[] path = [new SolutionStep.Path(null, From, points)];

        var events = Play(path, default, world);

        Assert.Equal(InputEventKind.PointerDown, events[0].Kind);
        Assert.Equal(world.ScreenOf(From), events[0].At);
        var pressedAt = events[0].Time;
        foreach (var p in points)
        {
            var at = events.Single(e => Math.Abs(e.Time - pressedAt - p.Time) < frame / 2);
            Assert.True(Vector2.Distance(world.ScreenOf(p.At), at.At) < 1e-3f, $"{p}: {at}");
        }
        Assert.Equal((InputEventKind.PointerUp, 9), (events[^1].Kind, events.Count));

        // A tap: pressed and released in one frame (a release a frame later would be a second event).
        var tap = Play([new SolutionStep.Path(null, From, [new(0, From)])], default, world);
        Assert.Equal(InputEventKind.PointerDown, Assert.Single(tap).Kind);
    }
}
