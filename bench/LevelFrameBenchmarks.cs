using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using _Brelt.Scripts.Joints;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Brelt.App;
using Brelt.Engine;
using Brelt.Engine.Physics;
using Brelt.Engine.Rendering;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Brelt.Bench;

/// <summary>
/// One headless frame of each shipped level beside the raw Jitter2 step of the same world, in one run. The level is
/// played in the game scene as `--level-template NAME --start-now` plays it; the player holds the chain's last joint
/// and sways it a little, so drag, limits, triggers, animation, effects and the interface all work. The baseline is
/// that level's world built again directly in Jitter2 (same bodies, shapes, joints and settings), its kinematic
/// bodies driven through the poses the swaying frames gave them. Some levels end on their own while held (a walker
/// gets away, a blade reaches the arm): the frame's setup plays the sway once to find where, and an iteration that
/// would reach that end starts the level again first, so each iteration measures <see cref="InPlayFrames"/> frames
/// in play. A frame that finds the session ended throws, failing its case instead of timing a finished one. The
/// budget column holds each swaying frame against
/// 1.3 times that step, and the idle step (the level's physics left alone until nothing is awake) against 3 us; the
/// Allocated column is the bytes one call allocates (0 is required).
/// </summary>
[MemoryDiagnoser]
[Config(typeof(BudgetConfig))]
[InvocationCount(InPlayFrames)]
public class LevelFrameBenchmarks : IDisposable
{
    private const float FrameTime = 1f / 60f;
    private const int WarmUpFrames = 300;
    private const float SwayRadius = 0.12f;

    // 0.07 and 0.05 radians a frame both come back to within 0.03 radians of their start after 628 frames.
    private const int SwayPeriod = 628;
    private const int MaxSettleSteps = 20_000;

    // Frames measured per iteration, all while the level is still in play: the soonest end after warm-up, a walker
    // reaching its flag, comes about 270 swaying frames in (see the sway-probe mode).
    public const int InPlayFrames = 240;

    // How far the frame's setup looks for an end: levels that end on their own do so within 3,000 swaying frames.
    private const int EndSearchFrames = 8 * SwayPeriod;
    private int _endFrame = int.MaxValue;

    private RawJitterWorld? _raw;
    private Transform[] _swayTransforms = [];
    private Vector3[][] _swayPositions = [];
    private Quaternion[][] _swayRotations = [];

    private LogCapture _log = null!;
    private HeadlessHost _host = null!;
    private LevelSession _session = null!;
    [SuppressMessage("Usage", "CA2213", Justification = "The host's system, released when the host shuts down.")]
    private PhysicsSystem _physics = null!;
    [SuppressMessage("Usage", "CA2213", Justification = "The world of the host's system, released with it.")]
    private World _world = null!;
    private Transform _joint = null!;
    private Camera _camera = null!;
    private Vector3 _home;
    private int _frame;

    /// <summary>The level template played: every one shipped under assets/Levels.</summary>
    [ParamsSource(nameof(Levels))]
    public string Level { get; set; } = "";

    public static IEnumerable<string> Levels() =>
        Directory.EnumerateFiles(Path.Combine(AppContext.BaseDirectory, "assets", "Levels"), "*.json")
            .Select(Path.GetFileNameWithoutExtension)
            .OfType<string>()
            .Where(static n => !n.EndsWith(".solution", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal);

    [GlobalSetup(Target = nameof(Frame))]
    public void SetUpFrame()
    {
        SetUp();
        WarmUpJitOnce();
        _endFrame = SwayUntilEnd(EndSearchFrames);
        if (_endFrame <= WarmUpFrames + InPlayFrames)
            throw new InvalidOperationException($"{Level} ended at swaying frame {_endFrame}, before {InPlayFrames} frames could be measured.");
        Release();
        SetUp();
    }

    /// <summary>Starts the level again before an iteration that would play it past its end.</summary>
    [IterationSetup(Target = nameof(Frame))]
    public void RearmFrame()
    {
        if (_frame + InPlayFrames < _endFrame)
            return;
        Release();
        SetUp();
    }

    // The first level of a run would otherwise be measured partly on unoptimised code: the runtime needs a few
    // seconds of the frame's calls to compile the frame path fully, more than the short iterations give.
    private static bool s_jitWarm;
    private const double JitWarmUpSeconds = 4;

    private void WarmUpJitOnce()
    {
        if (s_jitWarm)
            return;
        s_jitWarm = true;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < JitWarmUpSeconds)
        {
            if (SwayUntilEnd(InPlayFrames) == int.MaxValue)
                continue;
            Release();
            SetUp();
        }
        Release();
        SetUp();
    }

    /// <summary>Sways on from where the level is; the swaying frame it ended at, or int.MaxValue if still in play.</summary>
    private int SwayUntilEnd(int frames)
    {
        try
        {
            for (var i = 0; i < frames; i++)
                Frame();
            return int.MaxValue;
        }
        catch (InvalidOperationException) when (_session.Ended)
        {
            return _frame;
        }
    }

    [GlobalSetup(Target = nameof(RawJitterStep))]
    public void SetUpRaw()
    {
        SetUp();
        _raw = new RawJitterWorld(_physics);
        _raw.Record(InPlayFrames, Frame);
    }

    [GlobalSetup(Target = nameof(AdapterSwaying))]
    public void SetUpAdapter()
    {
        SetUp();
        var kinematic = _physics.Bodies.Where(static b => b.Kind == BodyKind.Kinematic).Select(static b => b.Transform).ToArray();
        _swayTransforms = kinematic;
        _swayPositions = new Vector3[InPlayFrames][];
        _swayRotations = new Quaternion[InPlayFrames][];
        for (var f = 0; f < InPlayFrames; f++)
        {
            Frame();
            _swayPositions[f] = kinematic.Select(static t => t.Position).ToArray();
            _swayRotations[f] = kinematic.Select(static t => t.Rotation).ToArray();
        }
    }

    [GlobalSetup(Target = nameof(IdleStep))]
    public void SetUpIdle()
    {
        SetUp();
        // Left alone (no frames, so nothing moves its transforms), the level's world falls asleep.
        var skipped = _physics.SkippedStepCount;
        for (var i = 0; i < MaxSettleSteps && _physics.SkippedStepCount < skipped + 2; i++)
            _physics.Step(FrameTime);
        if (_physics.SkippedStepCount < skipped + 2)
            throw new InvalidOperationException($"{Level}: its world never came to rest in {MaxSettleSteps} steps.");
    }

    [GlobalSetup(Targets = [nameof(PhysicsStep), nameof(PhysicsThroughAdapter)])]
    public void SetUpPhysics()
    {
        SetUp();
        foreach (var body in _world.RigidBodies)
        {
            if (body.MotionType == MotionType.Kinematic)
                body.Velocity = JVector.Zero;
        }
    }

    private void SetUp()
    {
        try
        {
            Start();
        }
        catch
        {
            // A level that cannot be set up must not leave its host running: every later case would fail on it.
            Release();
            throw;
        }
    }

    private void Release()
    {
        _session?.Dispose();
        _host?.Dispose();
        _log?.Dispose();
        _session = null!;
        _host = null!;
        _log = null!;
    }

    private void Start()
    {
        _log = Log.Capture();
        var options = new Brelt.App.CommandLine { Headless = true, LevelTemplate = Level, StartNow = true };
        _host = new HeadlessHost(FrameTime, GameRunner.EngineOptionsFor(options));
        _session = new GameRunner(options, _log).SetUp(_host.Engine)
            ?? throw new InvalidOperationException($"The level {Level} was not set up.");
        _physics = _host.Engine.GetSystem<PhysicsSystem>() ?? throw new InvalidOperationException("No physics system.");
        _world = _physics.World;
        _host.Step();
        var joints = _host.Engine.Scenes.FindFirst<JointsHandler>() ?? throw new InvalidOperationException($"{Level} has no joints handler.");
        _joint = joints.Joints[^1].Transform;
        _camera = Camera.Main ?? throw new InvalidOperationException($"{Level} has no main camera.");
        _home = _joint.Position;
        _host.Engine.Input.PostPointerDown(ScreenOf(_home));
        _frame = 0;
        for (var i = 0; i < WarmUpFrames; i++)
            Frame();
        if (_session.Ended)
            throw new InvalidOperationException($"{Level} ended ({_session.Outcome}) while warming up: the sway touched something.");
        if (_log.Errors.Any())
            throw new InvalidOperationException($"{Level} logged errors: {string.Join("; ", _log.Errors.Select(static e => e.Message))}");
    }

    [GlobalCleanup]
    public void Dispose()
    {
        _raw?.Dispose();
        _raw = null;
        Release();
        GC.SuppressFinalize(this);
    }

    [Benchmark(Baseline = true, Description = "raw Jitter2 step of the same world, swaying")]
    public void RawJitterStep() => _raw!.Step(FrameTime);

    [Benchmark(Description = "physics step of the level's bodies alone")]
    public void PhysicsStep() => _world.Step(FrameTime, false);

    [Benchmark(Description = "physics step through the adapter, swaying (kinematic poses replayed from the frames)")]
    public void AdapterSwaying()
    {
        var f = _frame++ % InPlayFrames;
        var positions = _swayPositions[f];
        var rotations = _swayRotations[f];
        for (var i = 0; i < _swayTransforms.Length; i++)
            _swayTransforms[i].SetPositionAndRotation(positions[i], rotations[i]);
        _physics.Step(FrameTime);
    }

    [Benchmark(Description = "idle physics step (nothing awake, nothing moved)")]
    public void IdleStep() => _physics.Step(FrameTime);

    [Benchmark(Description = "physics step through the adapter (pose sync, swept triggers, calls)")]
    public void PhysicsThroughAdapter() => _physics.Step(FrameTime);

    [Benchmark(Description = "one headless frame, drag held and swaying")]
    public void Frame()
    {
        _frame++;
        var offset = new Vector3(MathF.Cos(_frame * 0.07f), MathF.Sin(_frame * 0.05f), 0f) * SwayRadius;
        _host.Engine.Input.PostPointerMove(ScreenOf(_home + offset));
        _host.Step();
        if (_session.Ended)
            throw new InvalidOperationException($"{Level} ended ({_session.Outcome}) at swaying frame {_frame}: the figure would time a finished session.");
    }

    /// <summary>
    /// Plays each level's swaying frames past warm-up and prints where its session ended, if it did; fails when one
    /// ends within the measured frames: dotnet run -c Release --project bench -- sway-probe [frames] [levels...]
    /// </summary>
    public static int Probe(string[] args)
    {
        var frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : EndSearchFrames;
        var levels = args.Length > 1 ? args[1..] : Levels().ToArray();
        var failed = 0;
        foreach (var level in levels)
        {
            using var bench = new LevelFrameBenchmarks { Level = level };
            bench.SetUp();
            var end = bench.SwayUntilEnd(frames);
            var early = end <= WarmUpFrames + InPlayFrames;
            Console.WriteLine(end == int.MaxValue
                ? $"{level}: in play after {frames} swaying frames"
                : $"{level}: {bench._session.Outcome} at swaying frame {end}{(early ? ", within the measured frames" : "")}");
            failed += early ? 1 : 0;
        }
        return failed == 0 ? 0 : 1;
    }

    private Vector2 ScreenOf(Vector3 world)
    {
        var p = _camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Adds the budget column: a swaying frame against 1.3 times its level's raw step, the idle step against 3 us.</summary>
    public sealed class BudgetConfig : ManualConfig
    {
        public BudgetConfig() => AddColumn(new BudgetColumn());
    }

    private sealed class BudgetColumn : IColumn
    {
        public const double Factor = 1.3;
        public const double IdleNs = 3_000;

        public string Id => nameof(BudgetColumn);
        public string ColumnName => "Frame budget";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => 0;
        public bool IsNumeric => false;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend => $"frame mean / ({Factor} x the level's raw Jitter2 step), idle step mean / {IdleNs / 1000} us: at most 1 is within";

        public bool IsAvailable(Summary summary) => true;

        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase)
        {
            var name = benchmarkCase.Descriptor.WorkloadMethod.Name;
            var meanNs = summary[benchmarkCase]?.ResultStatistics?.Mean;
            if (name == nameof(IdleStep))
                return meanNs is null ? "?" : Verdict(meanNs.Value, IdleNs);
            if (name != nameof(Frame))
                return "-";
            var level = benchmarkCase.Parameters[nameof(Level)];
            var raw = summary.BenchmarksCases.FirstOrDefault(c =>
                c.Descriptor.WorkloadMethod.Name == nameof(RawJitterStep) && Equals(c.Parameters[nameof(Level)], level));
            var rawNs = raw is null ? null : summary[raw]?.ResultStatistics?.Mean;
            if (meanNs is null || rawNs is null)
                return "?";
            return Verdict(meanNs.Value, Factor * rawNs.Value);
        }

        private static string Verdict(double ns, double budgetNs)
        {
            var ratio = ns / budgetNs;
            return $"{ratio:0.00} ({ns / 1000:0.0} of {budgetNs / 1000:0.0} us) {(ratio <= 1 ? "within" : "OVER")}";
        }
    }
}
