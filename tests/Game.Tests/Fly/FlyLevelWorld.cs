using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using _Brelt.Scripts.Interactions.Fly;
using _Brelt.Scripts.Joints;
using _Brelt.Scripts.Level;
using Brelt.App;
using Brelt.Engine;
using Brelt.Engine.Physics;
using Brelt.Engine.Rendering;
using Brelt.Game.Tests.Gameplay;

namespace Brelt.Game.Tests.Fly;

/// <summary>A shipped fly level in the game scene, set up as "--level-template NAME --start-now" does, with the shipped settings.</summary>
internal sealed class FlyLevelWorld : IDisposable
{
    public const float FrameTime = 1f / 60f;

    public FlyLevelWorld(string level)
    {
        Log = Brelt.Engine.Log.Capture();
        try
        {
            var options = new CommandLine { Headless = true, LevelTemplate = level, StartNow = true };
            Runner = new GameRunner(options, Log);
            Host = new HeadlessHost(FrameTime, GameRunner.EngineOptionsFor(options));
            Session = Runner.SetUp(Host.Engine) ?? throw new InvalidOperationException($"The level '{level}' was not set up: {string.Join("; ", Log.Errors.Select(static e => e.Message))}");
            Level = (LevelHandler)Session.Level!;
            Joints = (JointsHandler)Level.Get("_jointsHandler")!;
            Fly = Find<FlyHandler>(Level.SceneObject);
            _clamp = Level.SceneObject.GetComponentInChildren<BoundsClamp>(includeInactive: true);
        }
        catch
        {
            // A world that could not be set up stops its engine, or every test after it would meet it still running.
            Dispose();
            throw;
        }
    }

    public LogCapture Log { get; }

    public GameRunner Runner { get; }

    public HeadlessHost Host { get; }

    public LevelSession Session { get; }

    public LevelHandler Level { get; }

    public JointsHandler Joints { get; }

    public FlyHandler Fly { get; }

    private readonly BoundsClamp? _clamp;

    /// <summary>The first fly's loop bounds; a level whose loop stays where it is (the cake's) has none.</summary>
    public BoundsClamp Clamp => _clamp ?? throw new InvalidOperationException($"No BoundsClamp under '{Level.SceneObject.Name}'.");

    /// <summary>The joint the swatter's head (or the hand that swats) is: the last of the chain.</summary>
    public Joint Head => Joints.Joints[^1];

    [SuppressMessage("Performance", "CA1822", Justification = "Acts on this world's scene through the running host; tests call it on the world they set up.")]
    public Vector2 ScreenOf(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Throws with the type and root name when nothing matches, so a changed level fails here and
    /// not later on a null.
    /// </summary>
    public static T Find<T>(SceneObject root, bool includeInactive = false) where T : Component =>
        root.GetComponentInChildren<T>(includeInactive) ?? throw new InvalidOperationException($"No {typeof(T).Name} under '{root.Name}'.");

    public void Dispose()
    {
        Session?.Dispose();
        Host?.Dispose();
        Log.Dispose();
    }
}
