using Brelt.Engine;
using Quillmoor.Core.Runtime.Levels;

namespace Brelt.App;

/// <summary>
/// The frame marks of the start-up trace: the end of the first frame (in a window: once it was drawn and shown) and
/// the end of the first frame in which the level was built (the level list's first level, generated behind the splash
/// screen, or a level template played alone, built before the first frame). Made only while <see cref="StartupTrace"/>
/// is on.
/// </summary>
internal sealed class StartupMarks
{
    private readonly EngineHost _engine;
    private bool _levelBuilt;
    private bool _done;

    private StartupMarks(EngineHost engine)
    {
        _engine = engine;
        LevelManager.LevelLoaded += OnLevelLoaded;
    }

    public static StartupMarks? For(EngineHost engine) => StartupTrace.Enabled ? new StartupMarks(engine) : null;

    private void OnLevelLoaded() => LevelBuilt();

    /// <summary>The level exists: the end of this frame is the first of the level.</summary>
    public void LevelBuilt()
    {
        StartupTrace.MarkOnce("level built");
        _levelBuilt = true;
    }

    public void AfterFrame()
    {
        if (_done)
            return;
        if (_engine.Time.FrameCount == 1)
            StartupTrace.Mark(_engine.App.HasWindow ? "first frame drawn" : "first frame");
        if (!_levelBuilt)
            return;
        StartupTrace.Mark(_engine.App.HasWindow ? "first drawn frame of the level" : "first frame of the level");
        LevelManager.LevelLoaded -= OnLevelLoaded;
        _done = true;
    }
}
