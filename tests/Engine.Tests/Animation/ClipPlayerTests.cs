/*
 * Checks ClipPlayer, which plays clips by name without a graph, and its queue of cross fades. Each
 * test builds an actor with a player and a body, starts or queues clips, steps frames of 1/64 s
 * and reads the body's x. The clips hold different x values, so a whole value names the clip and a
 * value between two shows how far a fade has come.
 */
using Brelt.Engine.Animation;

namespace Brelt.Engine.Tests.Animation;

public sealed class ClipPlayerTests
{
    /// <summary>
    /// Automatic play is turned off so that nothing runs until a test asks for it. The body is a
    /// child named "Body" because that is the path the clips animate.
    /// </summary>
    private static (ClipPlayer Player, Transform Body) Player(params AnimationClip[] clips)
    {
        var actor = new SceneObject("Actor");
        var body = new SceneObject("Body");
        body.Transform.SetParent(actor.Transform, false);
        var player = actor.AddComponent<ClipPlayer>();
        player.PlayOnEnable = false;
        player.Clips.AddRange(clips);
        return (player, body.Transform);
    }

    [Fact]
    public void Queued_cross_fades_play_in_order_each_after_the_one_before_ends()
    {
        using var t = new TestScene(TestHosts.Frame);
        var (player, body) = Player(Clips.Hold("A", 1f, 0.25f, loop: false), Clips.Hold("B", 2f, 0.5f, loop: false), Clips.Hold("C", 3f, 0.25f));
        player.Play("A");
        player.QueueCrossFade("B", 0f);
        player.QueueCrossFade("C", 0f);

        var seen = new List<(int Frame, string Clip, float X)>();
        for (var frame = 1; frame <= 64; frame++)
        {
            t.Step();
            // Only a change of clip is recorded, so the list holds the first frame of each clip
            // and would also reveal a clip that came back or was skipped.
            if (seen.Count == 0 || seen[^1].Clip != player.CurrentClip)
                seen.Add((frame, player.CurrentClip, body.LocalPosition.X));
        }

        // A ends at 0.25 s (frame 16), B half a second later; C loops and plays on.
        Assert.Equal([(1, "A", 1f), (16, "B", 2f), (48, "C", 3f)], seen);
        Assert.True(player.IsPlaying);
        Assert.Equal(0, player.QueuedCount);
    }

    [Fact]
    public void A_queued_cross_fade_blends_from_the_held_end_of_the_clip_before()
    {
        using var t = new TestScene(TestHosts.Frame);
        var (player, body) = Player(Clips.Hold("A", 1f, 0.25f, loop: false), Clips.Hold("B", 2f));
        player.Play("A");
        player.QueueCrossFade("B", 0.5f);

        t.Step(16); // A's end: B starts fading in
        // A no longer counts as playing once it has ended, although its held pose is still the one
        // B fades in from.
        Assert.False(player.IsPlayingClip("A"));
        // 0.25 s into the 0.5 s fade the weights are equal: halfway from 1 to 2 is 1.5.
        t.Step(16);
        Assert.Equal(1.5f, body.LocalPosition.X, 4);
        t.Step(16);
        Assert.Equal(2f, body.LocalPosition.X);
    }

    [Fact]
    public void Queueing_while_nothing_plays_starts_at_once_and_play_clears_the_queue()
    {
        using var t = new TestScene(TestHosts.Frame);
        var (player, body) = Player(Clips.Hold("A", 1f), Clips.Hold("B", 2f), Clips.Hold("C", 3f, 0.25f, loop: false));
        Assert.False(player.IsPlaying);

        player.QueueCrossFade("A", 0f);
        t.Step();
        Assert.Equal(1f, body.LocalPosition.X);

        // A loops, so B waits in the queue until Play drops it.
        player.QueueCrossFade("B", 0f);
        player.Play("C");
        // C ends after 16 frames. Had B stayed queued, it would have taken over well within these
        // 64 frames.
        t.Step(64);
        Assert.Equal("C", player.CurrentClip);
        Assert.False(player.IsPlaying); // a once clip that reached its end holds its pose
        Assert.Equal(3f, body.LocalPosition.X);
    }

    [Fact]
    public void A_cross_fade_blends_the_pose_over_its_seconds()
    {
        using var t = new TestScene(TestHosts.Frame);
        var (player, body) = Player(Clips.Hold("A", 0f), Clips.Hold("B", 4f));
        player.Play("A");
        t.Step();

        player.CrossFade("B", 1f);
        // 16 frames are a quarter of the 1 s fade, so x is 0 + 4 * 0.25 = 1.
        t.Step(16);

        Assert.Equal(1f, body.LocalPosition.X, 4);
        Assert.True(player.IsPlayingClip("B"));
    }
}
