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
/// bodies driven through the poses the swaying frames gave them. The budget column holds each swaying frame against
/// 1.3 times that step, and the idle step (the level's physics left alone until nothing is awake) against 3 us; the
/// Allocated column is the bytes one call allocates (0 is required).
/// </summary>
[MemoryDiagnoser]
[Config(typeof(BudgetConfig))]
public class LevelFrameBenchmarks : IDisposable
{
    private const float FrameTime = 1f / 60f;
    private const int WarmUpFrames = 300;
    private const float SwayRadius = 0.12f;

    // 0.07 and 0.05 radians a frame both come back to within 0.03 radians of their start after 628 frames.
    private const int SwayPeriod = 628;
    private const int MaxSettleSteps = 20_000;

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
    public void SetUpFrame() => SetUp();

    [GlobalSetup(Target = nameof(RawJitterStep))]
    public void SetUpRaw()
    {
        SetUp();
        _raw = new RawJitterWorld(_physics);
        _raw.Record(SwayPeriod, Frame);
    }

    [GlobalSetup(Target = nameof(AdapterSwaying))]
    public void SetUpAdapter()
    {
        SetUp();
        var kinematic = _physics.Bodies.Where(static b => b.Kind == BodyKind.Kinematic).Select(static b => b.Transform).ToArray();
        _swayTransforms = kinematic;
        _swayPositions = new Vector3[SwayPeriod][];
        _swayRotations = new Quaternion[SwayPeriod][];
        for (var f = 0; f < SwayPeriod; f++)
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
            _session?.Dispose();
            _host?.Dispose();
            _log?.Dispose();
            throw;
        }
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
        _session.Dispose();
        _host.Dispose();
        _log.Dispose();
        GC.SuppressFinalize(this);
    }

    [Benchmark(Baseline = true, Description = "raw Jitter2 step of the same world, swaying")]
    public void RawJitterStep() => _raw!.Step(FrameTime);

    [Benchmark(Description = "physics step of the level's bodies alone")]
    public void PhysicsStep() => _world.Step(FrameTime, false);

    [Benchmark(Description = "physics step through the adapter, swaying (kinematic poses replayed from the frames)")]
    public void AdapterSwaying()
    {
        var f = _frame++ % SwayPeriod;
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
