using System.Numerics;
using Brelt.Engine;
using Brelt.Engine.Physics;

namespace Brelt.Game.Tests.Levels;

/// <summary>
/// Every level's winning and losing play, played headless at 1/64 s frames, twice in this process, each in a fresh
/// host: both plays give the same poses of every object every 30 frames, and those are the ones kept in
/// LevelReplay.json. Two plays that differ in one process show state kept from one host to the next, or an order of
/// delivery that changes from run to run; a play that differs from the table shows the feel changed. A change of the
/// feel that is meant is taken into the table with BRELT_REWRITE_REPLAY=1 and committed with it.
/// The poses are those of every transform of every loaded scene (the level, the game scene around it, the interface,
/// the objects kept across loads), not only of the simulated bodies: whatever a tween, routine or animation moves
/// counts too, and an object made or destroyed changes the hash. A play is over a second after its level ended.
/// The hashes are of exact float bits: the table holds for x64 (another architecture may round otherwise).
/// </summary>
public sealed class LevelReplayTests
{
    public static TheoryData<string, string> Plays()
    {
        var plays = new TheoryData<string, string>();
        foreach (var (level, outcome) in ShippedLevels.Plays())
            plays.Add(level, outcome);
        return plays;
    }

    [Theory]
    [MemberData(nameof(Plays))]
    public void APlay_GivesTheSamePoses_TwiceInOneProcess_AndAsTheTableKeepsThem(string level, string play)
    {
        var first = Replay.Run(level, play);
        var second = Replay.Run(level, play);

        Assert.Empty(first.Errors);
        Assert.Equal(play == "win" ? "won" : "lost", first.Outcome);
        var hidden = Difference(first, second);
        Assert.True(hidden is null, $"{hidden} (hidden state kept between hosts, or an order that changes between runs)");
        var entry = ReplayTable.Entry.Of(first);
        if (ReplayTable.Rewriting)
        {
            ReplayTable.Store(level, play, entry);
            return;
        }
        var kept = ReplayTable.Find(level, play);
        Assert.True(kept is not null, $"{level} {play}: the replay table has no entry; run with {ReplayTable.RewriteVariable}=1 to add it.");
        var changed = Difference(level, play, kept, entry);
        Assert.True(changed is null, $"{changed}; if that change is meant, run with {ReplayTable.RewriteVariable}=1.");
    }

    /// <summary>The table holds the shipped plays and nothing else (a rewrite takes out the others).</summary>
    [Fact]
    public void TheTable_HoldsEveryShippedPlay_AndNoOther()
    {
        var table = ReplayTable.Read();
        var shipped = ShippedLevels.Plays().Select(static p => $"{p.Level} {p.Outcome}").Order(StringComparer.Ordinal).ToList();
        var kept = table.SelectMany(static l => l.Value.Keys.Select(p => $"{l.Key} {p}")).Order(StringComparer.Ordinal).ToList();
        if (ReplayTable.Rewriting)
        {
            foreach (var (level, plays) in table)
                foreach (var stale in plays.Keys.Where(p => !shipped.Contains($"{level} {p}")).ToList())
                    plays.Remove(stale);
            foreach (var empty in table.Where(static l => l.Value.Count == 0).Select(static l => l.Key).ToList())
                table.Remove(empty);
            ReplayTable.Write(table);
            return;
        }
        Assert.Equal(shipped, kept);
    }

    /// <summary>
    /// One object of a level moved by 0.01 at frame 200 of its play (a simulated body through its body, anything else
    /// through its transform): the check against the table names the level, the play and the first checkpoint after
    /// the nudge, and the comparison with a play left alone names the object.
    /// </summary>
    [Theory]
    [InlineData("Buzz", "win", "Fly")] // the fly flies under the simulation
    [InlineData("FirstSlipper", "win", "Dog")] // the dog, whose parts its animation moves
    public void AnObjectNudgedByOneHundredth_IsFound_AtTheFirstCheckpointAfterIt(string level, string play, string name)
    {
        const int nudgeFrame = 200;
        var clean = Replay.Run(level, play);
        var nudged = Replay.Run(level, play, frame =>
        {
            if (frame == nudgeFrame)
                Nudge(name, new Vector3(0.01f, 0f, 0f));
        });

        var expected = ReplayTable.Rewriting
            ? ReplayTable.Entry.Of(clean)
            : ReplayTable.Find(level, play) ?? throw new InvalidOperationException($"{level} {play}: the replay table has no entry; run with {ReplayTable.RewriteVariable}=1 to add it.");
        var firstAfter = (nudgeFrame / Replay.Every + 1) * Replay.Every;
        Assert.StartsWith($"{level} {play}: the poses first differ at frame {firstAfter} ", Difference(level, play, expected, ReplayTable.Entry.Of(nudged)));
        var named = Difference(clean, nudged);
        Assert.StartsWith($"{level} {play}: the second play in this process first differs at frame {firstAfter}, at ", named);
        Assert.Contains($"/{name}[", named);
    }

    private static void Nudge(string name, Vector3 offset)
    {
        var transforms = new List<Transform>();
        EngineHost.Current.Scenes.FindAll(transforms);
        var target = transforms.Single(t => t.SceneObject.Name == name);
        if (target.SceneObject.GetComponent<Rigidbody>() is { IsKinematic: false } body)
            body.Position += offset;
        else
            target.Position += offset;
    }

    /// <summary>Where a play differs from its entry in the table: the first checkpoint, else the frame it was over.</summary>
    private static string? Difference(string level, string play, ReplayTable.Entry kept, ReplayTable.Entry now)
    {
        foreach (var (frame, hash) in kept.Hashes)
        {
            if (!now.Hashes.TryGetValue(frame, out var got))
                return $"{level} {play}: the play was over before frame {frame}, which the table has (it ended at frame {now.End}, the table at {kept.End})";
            if (got != hash)
                return $"{level} {play}: the poses first differ at frame {frame} (the table has {hash}, the play gave {got})";
        }
        if (now.Hashes.Count != kept.Hashes.Count)
            return $"{level} {play}: the play went on past frame {kept.Hashes.Keys.LastOrDefault()}, where the table ends (it ended at frame {now.End}, the table at {kept.End})";
        return now.End == kept.End ? null : $"{level} {play}: the play was over at frame {now.End}, the table has {kept.End}";
    }

    /// <summary>Where the second of two plays first differs from the first: the frame, and the object by its path.</summary>
    private static string? Difference(Replay first, Replay second)
    {
        var where = $"{first.Level} {first.Play}: the second play in this process";
        for (var i = 0; i < Math.Min(first.Checkpoints.Count, second.Checkpoints.Count); i++)
        {
            var (a, b) = (first.Checkpoints[i], second.Checkpoints[i]);
            if (a.Hash == b.Hash)
                continue;
            for (var k = 0; k < Math.Min(a.Poses.Length, b.Poses.Length); k++)
            {
                if (a.Poses[k].Path != b.Poses[k].Path)
                    return $"{where} first differs at frame {a.Frame}: {a.Poses[k].Path} in the first, {b.Poses[k].Path} in the second";
                if (a.Poses[k].Hash != b.Poses[k].Hash)
                    return $"{where} first differs at frame {a.Frame}, at {a.Poses[k].Path}";
            }
            return $"{where} first differs at frame {a.Frame}: {a.Poses.Length} objects in the first, {b.Poses.Length} in the second";
        }
        if (first.Checkpoints.Count != second.Checkpoints.Count || first.End != second.End)
            return $"{where} was over at frame {second.End}, the first at {first.End}";
        return null;
    }
}
