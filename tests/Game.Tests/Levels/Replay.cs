using System.Text;
using Brelt.App;
using Brelt.Engine;
using Brelt.Engine.SceneManagement;

namespace Brelt.Game.Tests.Levels;

/// <summary>
/// One play of a shipped level from its solution, headless at 1/64 s frames in a fresh host, with the poses of the
/// whole scene taken every <see cref="Every"/> frames: each checkpoint is one hash over the world position and
/// rotation (their exact float bits), active state, name and child count of every transform of every loaded scene, in
/// hierarchy order. The pose of each transform is kept beside it, so two plays can say which object first differs.
/// </summary>
internal sealed class Replay
{
    public const float FrameTime = 1f / 64f;

    public const int Every = 30;

    /// <summary>A minute of game time, as the headless run gives a play, and a second after its end so the end shows.</summary>
    private const int MaxFrames = 64 * 60, Tail = 64;

    private Replay(string level, string play) => (Level, Play) = (level, play);

    public string Level { get; }

    public string Play { get; }

    /// <summary>The frame after which the level had ended and its play was over.</summary>
    public int End { get; private set; }

    public string Outcome { get; private set; } = "";

    public List<Checkpoint> Checkpoints { get; } = [];

    public IReadOnlyList<string> Errors { get; private set; } = [];

    /// <summary>The hash of the whole scene at one frame, and each transform's own by its hierarchy path.</summary>
    public sealed record Checkpoint(int Frame, ulong Hash, (string Path, ulong Hash)[] Poses);

    /// <summary>
    /// Plays <paramref name="play"/> ("win" or "lose") of <paramref name="level"/>; <paramref name="beforeFrame"/> runs
    /// before each frame is stepped, with the number of frames stepped so far (a test's way to disturb the play).
    /// </summary>
    public static Replay Run(string level, string play, Action<int>? beforeFrame = null)
    {
        var replay = new Replay(level, play);
        using var log = Log.Capture();
        var options = new CommandLine { Headless = true, LevelTemplate = level, StartNow = true, Autoplay = play };
        // No data folder: the progress lives in memory, so nothing stored by an earlier play reaches this one.
        using (var host = new HeadlessHost(FrameTime, GameRunner.EngineOptionsFor(options)))
        using (var session = new GameRunner(options, log).SetUp(host.Engine)!)
        {
            var tail = -1;
            for (var frame = 0; frame < MaxFrames && tail != 0; frame++)
            {
                beforeFrame?.Invoke(frame);
                host.Step();
                if (tail > 0)
                    tail--;
                else if (tail < 0 && session.Done)
                {
                    replay.End = frame + 1;
                    tail = Tail;
                }
                if ((frame + 1) % Every == 0)
                    replay.Checkpoints.Add(Take(host.Engine, frame + 1));
            }
            replay.Outcome = session.Outcome;
        }
        replay.Errors = log.Errors.Select(static e => e.Message).ToList();
        return replay;
    }

    private static Checkpoint Take(EngineHost engine, int frame)
    {
        var poses = new List<(string, ulong)>(512);
        var path = new StringBuilder();
        var all = Fnv.Offset;
        Walk(engine.Scenes.Persistent, poses, path, ref all);
        foreach (var scene in engine.Scenes.Loaded)
            Walk(scene, poses, path, ref all);
        return new Checkpoint(frame, all, poses.ToArray());
    }

    private static void Walk(Scene scene, List<(string, ulong)> poses, StringBuilder path, ref ulong all)
    {
        path.Clear().Append(scene.Name);
        var roots = scene.RootObjects;
        for (var i = 0; i < roots.Count; i++)
            Walk(roots[i].Transform, i, poses, path, ref all);
    }

    /// <summary>Depth first, each object before its children; a path names each step by name and sibling index.</summary>
    private static void Walk(Transform t, int index, List<(string, ulong)> poses, StringBuilder path, ref ulong all)
    {
        var length = path.Length;
        path.Append('/').Append(t.SceneObject.Name).Append('[').Append(index).Append(']');
        var own = Fnv.Offset;
        Fnv.Add(ref own, t.SceneObject.Name);
        var p = t.Position;
        var r = t.Rotation;
        Fnv.Add(ref own, BitConverter.SingleToUInt32Bits(p.X));
        Fnv.Add(ref own, BitConverter.SingleToUInt32Bits(p.Y));
        Fnv.Add(ref own, BitConverter.SingleToUInt32Bits(p.Z));
        Fnv.Add(ref own, BitConverter.SingleToUInt32Bits(r.X));
        Fnv.Add(ref own, BitConverter.SingleToUInt32Bits(r.Y));
        Fnv.Add(ref own, BitConverter.SingleToUInt32Bits(r.Z));
        Fnv.Add(ref own, BitConverter.SingleToUInt32Bits(r.W));
        Fnv.Add(ref own, t.SceneObject.ActiveSelf ? 1u : 0u);
        Fnv.Add(ref own, (uint)t.ChildCount);
        Fnv.Add(ref all, own);
        poses.Add((path.ToString(), own));
        for (var i = 0; i < t.ChildCount; i++)
            Walk(t.GetChild(i), i, poses, path, ref all);
        path.Length = length;
    }

    /// <summary>64-bit FNV-1a: the same bits on every run and machine, unlike the process-seeded string hash.</summary>
    private static class Fnv
    {
        public const ulong Offset = 14695981039346656037;
        private const ulong Prime = 1099511628211;

        public static void Add(ref ulong h, uint v)
        {
            for (var i = 0; i < 4; i++, v >>= 8)
                h = (h ^ (v & 0xFF)) * Prime;
        }

        public static void Add(ref ulong h, ulong v)
        {
            Add(ref h, (uint)v);
            Add(ref h, (uint)(v >> 32));
        }

        public static void Add(ref ulong h, string s)
        {
            foreach (var c in s)
                Add(ref h, (uint)c);
        }
    }
}
