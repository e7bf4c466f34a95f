/*
 * Starts a whole level without a window and hands tests its live parts. The constructor builds the
 * runner, the host and the session in that order, then reads the level's handlers out of its
 * fields by name. Tests post input to the host's engine at pixels from ScreenOf, step the host and
 * look at the session or the log.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using _Brelt.Scripts.Joints;
using _Brelt.Scripts.Level;
using _Brelt.Scripts.PlayerInput;
using Brelt.App;
using Brelt.Engine;
using Brelt.Engine.Rendering;
using Brelt.Engine.Storage;

namespace Brelt.Game.Tests.Gameplay;

/// <summary>
/// A shipped level (the sandbox unless another is named) in the game scene, set up as the command line does for
/// "--level-template NAME --start-now" (and "--autoplay" when asked), with the shipped settings.
/// </summary>
internal sealed class SandboxWorld : IDisposable
{
    public const float FrameTime = 1f / 60f;

    public SandboxWorld(string? autoplay = null, string level = "Sandbox", Action<EngineHost>? beforeSetUp = null, IPreferenceStore? store = null)
    {
        // Capturing starts before anything else, so errors logged during set-up are seen too.
        Log = Brelt.Engine.Log.Capture();
        var options = new CommandLine { Headless = true, LevelTemplate = level, StartNow = true, Autoplay = autoplay };
        Runner = new GameRunner(options, Log);
        Host = new HeadlessHost(FrameTime, GameRunner.EngineOptionsFor(options) with { Preferences = store });
        // The engine exists here but the level does not, so a callback can still store preferences
        // that the level reads as it starts.
        beforeSetUp?.Invoke(Host.Engine);
        Session = Runner.SetUp(Host.Engine)!;
        Level = (LevelHandler)Session.Level!;
        Joints = (JointsHandler)Level.Get("_jointsHandler")!;
        DragInput = (DragInput)Level.Get("_dragInput")!;
        TimeDilation = (TimeDilation)Level.Get("_timeDilation")!;
    }

    public LogCapture Log { get; }

    public GameRunner Runner { get; }

    public HeadlessHost Host { get; }

    public LevelSession Session { get; }

    public LevelHandler Level { get; }

    public JointsHandler Joints { get; }

    public DragInput DragInput { get; }

    public TimeDilation TimeDilation { get; }

    public Joint Hand => Joints.Joints[^1];

    [SuppressMessage("Performance", "CA1822", Justification = "Acts on this world's scene through the running host; tests call it on the world they set up.")]
    public Vector2 ScreenOf(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Undone in reverse order; the log goes last and still records what the shutdown reports.
    /// </summary>
    public void Dispose()
    {
        Session.Dispose();
        Host.Dispose();
        Log.Dispose();
    }
}
