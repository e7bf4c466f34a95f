using _Brelt.Scripts.Level;
using Brelt.Engine;
using Brelt.Engine.Assets;
using Quillmoor.Core.Runtime.Levels;

namespace Brelt.App;

/// <summary>
/// The --watch run's reloader: watches the files the level in play was built from (its template and every part and
/// asset its build read), and when one is saved, rebuilds the level from them in place (same window, no splash, no
/// popup), started again if it was in play. A file that does not load leaves the last good level in play and shows
/// why on screen until a later save loads. Nothing is stored: the level is rebuilt, not started or ended anew.
/// </summary>
public sealed class LiveReload : Behaviour
{
    [NonSerialized] private IPlayRun? _run;
    [NonSerialized] private RunReport? _report;
    [NonSerialized] private AssetWatcher? _watcher;
    [NonSerialized] private ReloadErrorView? _view;
    [NonSerialized] private LevelBase? _watchedLevel;

    /// <summary>The error on screen, or null while the level on screen is its files' last state.</summary>
    public ReloadError? Error { get; private set; }

    /// <summary>The store paths watched now.</summary>
    public IReadOnlyList<string> Watched => _watcher?.Watched ?? [];

    /// <summary>The text on screen; empty while no error shows.</summary>
    public string Shown => _view?.Shown ?? "";

    /// <summary>Starts watching for <paramref name="run"/>; the report counts each rebuild under its reloads.</summary>
    public static LiveReload Install(EngineHost engine, IPlayRun run, RunReport report)
    {
        var holder = new SceneObject("Live Reload");
        holder.KeepAcrossLoads();
        var reload = holder.AddComponent<LiveReload>();
        reload._run = run;
        reload._report = report;
        reload._watcher = new AssetWatcher(engine.Assets);
        reload._view = new ReloadErrorView(holder.Transform);
        report.Reloads = 0;
        return reload;
    }

    protected override void OnFrame()
    {
        if (_run is null || _watcher is null)
            return;
        var inPlay = _run.LevelInPlay;
        if (inPlay is not { } level)
            return;
        if (!ReferenceEquals(level.Level, _watchedLevel))
        {
            // A level the game built (a restart, the next level): its files, and no error of the one before.
            _watchedLevel = level.Level;
            _watcher.WatchOnly(EngineHost.Current.Assets.DependenciesOf(level.TemplatePath));
            ShowError(null);
            Log.Info($"Watching the {_watcher.Watched.Count} files {level.TemplatePath} was built from");
        }
        if (_watcher.Poll(EngineHost.Current.Time.RealTimeSinceStart))
            Rebuild(_watcher.TakeChanges());
    }

    /// <summary>
    /// Rebuilds the level in play from its files as they are now, after a change to <paramref name="changed"/> (store
    /// paths): what was built from them is read again. True when the level was rebuilt; false when there is none, or
    /// its files do not load (the error shows then).
    /// </summary>
    internal bool Rebuild(IReadOnlyList<string> changed)
    {
        if (_run?.LevelInPlay is not { } inPlay)
            return false;
        var (old, templatePath) = inPlay;
        var store = EngineHost.Current.Assets;
        store.ForgetDependents([.. changed, templatePath]);
        LevelBase? rebuilt = null;
        ReloadError? error = null;
        try
        {
            var template = store.LoadOrThrow(templatePath) switch
            {
                SceneObject root => root.GetComponent<LevelBase>()
                    ?? throw new AssetLoadException(ResourceStore.FileName(templatePath), "", null, "the template has no level component at its root"),
                null => throw new AssetLoadException(ResourceStore.FileName(templatePath), "", null, "the level template is gone"),
                _ => throw new AssetLoadException(ResourceStore.FileName(templatePath), "", null, "the file is no object template"),
            };
            var wasPlaying = old is LevelHandler { IsPlaying: true };
            rebuilt = _run!.RebuildLevel(template);
            if (wasPlaying && rebuilt is LevelHandler handler)
                handler.StartGame();
        }
#pragma warning disable CA1031 // Whatever a saved file makes the build throw, the game goes on with the level it has.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            error = ReloadError.Of(ex, store, changed);
            Log.Error($"The level was not rebuilt: {error}");
        }
        if (rebuilt is null)
        {
            // The fix may be made in a file the last good level never read (a part it newly places): until the level
            // loads, every asset file is watched.
            _watcher!.WatchOnly(store.EnumeratePaths());
            // A copy that failed in its own set-up has replaced the old one all the same: it is the level the error is about.
            _watchedLevel = _run.LevelInPlay?.Level;
            ShowError(error);
            return false;
        }
        _watchedLevel = rebuilt;
        _watcher!.WatchOnly(store.DependenciesOf(templatePath));
        _report!.Reloads++;
        ShowError(error);
        Log.Info($"Level rebuilt from {templatePath} after a change to {string.Join(", ", changed)}");
        return true;
    }

    private void ShowError(ReloadError? error)
    {
        Error = error;
        if (error is null)
            _view?.Hide();
        else
            _view?.Show(error);
    }
}
