using System.Numerics;
using Brelt.Engine;
using Brelt.Engine.UI;
using Brelt.Game.Tests.Gameplay;
using Brelt.Game.Tests.Levels;

namespace Brelt.Game.Tests.Dog;

/// <summary>
/// In DinnerGuest the taken slipper never comes to rest over the dog's head: wherever it settles with no finger on
/// the screen (lifted after the take, back home after a release, after the fly is swatted), its shapes on screen lie
/// clear of the head's, across the winning play and a few other ways to play.
/// </summary>
public sealed class DinnerGuestSlipperTests
{
    private const int RestFrames = 30;

    /// <summary>A press on the hand, a straight drag to a world point over some seconds, a hold and the release.</summary>
    private sealed record Drag(float At, Vector3 To, float Duration, float Hold);

    public static TheoryData<string> Plays() => new() { "shipped win", "take and let go", "take, swat over the dog, let go", "take, hold up high, let go", "take, reach right, let go" };

    private static Drag[] Moves(string play) => play switch
    {
        "take and let go" => [new(0.5f, new(-0.95f, 1.45f, 0f), 0.9f, 0.3f)],
        "take, swat over the dog, let go" => [new(0.5f, new(-0.95f, 1.45f, 0f), 0.9f, 0.3f), new(4.5f, new(0.6f, 2.6f, 0f), 0.5f, 0.5f)],
        "take, hold up high, let go" => [new(0.5f, new(-0.95f, 1.45f, 0f), 0.9f, 0.3f), new(4.5f, new(-0.6f, 3.2f, 0f), 0.6f, 2.0f)],
        "take, reach right, let go" => [new(0.5f, new(-0.95f, 1.45f, 0f), 0.9f, 0.3f), new(4.5f, new(1.8f, 0.6f, 0f), 0.6f, 0.5f)],
        _ => [],
    };

    [Theory]
    [MemberData(nameof(Plays))]
    public void TheSlipper_NeverRestsOverTheDogsHead(string play)
    {
        using var w = new SandboxWorld(play == "shipped win" ? "win" : null, "DinnerGuest");
        var slipper = w.Level.Transform.Find("Tapok")!.Find("Look")!;
        var head = w.Level.Transform.Find("Dog")!.Find("Head")!;
        var moves = Moves(play);
        var input = w.Host.Engine.Input;
        var taken = false;
        var still = 0;
        var last = default(PixelRect);
        var rests = 0;
        var over = new List<string>();
        Drag? current = null;
        var from = Vector3.Zero;
        var next = 0;

        for (var frame = 0; frame < 60 * 12; frame++)
        {
            var t = frame * SandboxWorld.FrameTime;
            // The player's moves, through the pointer as a person makes them.
            if (current is null && next < moves.Length && t >= moves[next].At)
            {
                current = moves[next++];
                from = w.Hand.Transform.Position;
                input.PostPointerDown(w.ScreenOf(from));
            }
            var held = current is not null;
            if (current is { } d)
            {
                var k = Math.Clamp((t - d.At) / d.Duration, 0f, 1f);
                input.PostPointerMove(w.ScreenOf(Vector3.Lerp(from, d.To, k)));
                if (t >= d.At + d.Duration + d.Hold)
                {
                    input.PostPointerUp(w.ScreenOf(d.To));
                    current = null;
                }
            }
            w.Host.Step();

            taken |= slipper.Parent!.Parent is { } grip && grip.SceneObject.Name == "Tapok Slot";
            if (!taken)
                continue;
            var now = ScreenBounds.Of(slipper);
            still = Vector2.Distance(now.Center, last.Center) < 0.5f && !held ? still + 1 : 0;
            last = now;
            if (still < RestFrames)
                continue;
            rests++;
            if (ScreenBounds.Overlap(now, ScreenBounds.Of(head)))
                over.Add($"{t:0.00} s: slipper {Show(now)} over head {Show(ScreenBounds.Of(head))}");
        }

        Assert.True(taken, $"{play}: the slipper was never taken.");
        if (play == "shipped win")
            Assert.Equal("won", w.Session.Outcome);
        Assert.True(rests > 0, $"{play}: the slipper never came to rest.");
        Assert.True(over.Count == 0, $"{play}: {over.Count} frames at rest over the head, first {over.FirstOrDefault()}");
        Assert.Empty(w.Log.Errors);
    }

    private static string Show(PixelRect r) => $"({r.X:0},{r.Y:0})-({r.X + r.Width:0},{r.Y + r.Height:0})";
}
