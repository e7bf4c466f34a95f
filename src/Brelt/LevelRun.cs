using System.Collections;
using Brelt.App.Autoplay;
using Brelt.Engine;
using Brelt.Engine.Routines;
using Brelt.Engine.SceneManagement;
using Core.UI.Popups;
using Core.UI.Popups.Graph;
using Core.UI.Screens.Base;
using EventSystem.Runtime.Core.Disposal;
using EventSystem.Runtime.Core.Managers;
using Main.Levels.Configuration;
using Main.Levels.Data;
using Main.Levels.Generators;
using Quillmoor.Core.Runtime.Game;
using Quillmoor.Core.Runtime.Levels;
using Quillmoor.Core.Runtime.Levels.Generators;
using Quillmoor.UI.Popups.Abstract;

namespace Brelt.App;

/// <summary>
/// Plays the game's levels the way the game starts: the entry scene's entry point loads the interface and game
/// scenes behind the loading screen, and the game scene's loads the level at the stored index (or at --level N)
/// behind the splash screen; the popup graph leads from there. The run watches and reports: each level started and
/// how it ended, the popups opened, the stored index. With autoplay a player answers the popups as a person would and
/// plays each level from its solution. With start-now the popup graph does not run: each built level starts at once,
/// and a moment after it ended the run goes on as the win popup's continue or the lose popup's restart would.
/// </summary>
public sealed class LevelRun : IPlayRun
{
    /// <summary>Real seconds an ended level stays on screen before a start-now run goes on.</summary>
    public const float EndShowSeconds = 1f;

    private readonly EngineHost _engine;
    private readonly RunReport _report;
    private readonly int? _startLevel;
    private readonly bool _startNow;
    private readonly string? _autoplayOutcome;
    private readonly int? _levelsToPlay;
    private readonly PlayOffset _autoplayOffset;
    private readonly EventDisposal _subscriptions = new();
    private readonly Action _onLevelLoaded;
    private readonly Action<Popup> _onPopupOpened;
    private readonly Action<Scene> _onSceneLoaded;
    private readonly PopupAnswerer? _answerer;
    private AutoplayPlayer? _autoplay;
    private AutoplayPlayer? _endedAutoplay;
    private RunReport.LevelEntry? _entry;
    private Driver? _driver;
    private int _ended;
    private int _movedOn;
    private bool _quitting;

    /// <param name="levelsToPlay">Levels to end (and move on from) before the run quits; null to play on.</param>
    /// <param name="autoplayOffset">The shift of every level's play in time and on screen.</param>
    public LevelRun(EngineHost engine, RunReport report, int? startLevel, bool startNow, string? autoplayOutcome, int? levelsToPlay, PlayOffset autoplayOffset = default)
    {
        _autoplayOffset = autoplayOffset;
        _engine = engine;
        _report = report;
        _startLevel = startLevel;
        _startNow = startNow;
        _autoplayOutcome = autoplayOutcome;
        _levelsToPlay = levelsToPlay;
        _onLevelLoaded = OnLevelLoaded;
        _onPopupOpened = OnPopupOpened;
        _onSceneLoaded = OnSceneLoaded;
        LevelManager.LevelLoaded += _onLevelLoaded;
        BaseScreen.PopupOpened += _onPopupOpened;
        engine.Scenes.SceneLoaded += _onSceneLoaded;
        EventManager.Add(GameStatesEM.StartGame, OnStartGame).AddTo(_subscriptions);
        EventManager.Add(GameStatesEM.OnWin, () => End("won")).AddTo(_subscriptions);
        EventManager.Add(GameStatesEM.OnFail, () => End("lost")).AddTo(_subscriptions);
        EventManager.Add(MainEnumEvent.Restart, OnRestart).AddTo(_subscriptions);
        if (autoplayOutcome is not null && !startNow)
        {
            var time = engine.Time;
            _answerer = new PopupAnswerer(engine, () => time.RealTimeSinceStart, () => _autoplay is { IsPlaying: true });
            engine.Input.AddBackend(_answerer);
        }
    }

    /// <summary>True once the levels to play have ended and the player, its moves played out, moved on from the last.</summary>
    public bool Done => _movedOn >= (_levelsToPlay ?? int.MaxValue) && (_endedAutoplay is null || !_endedAutoplay.IsPlaying);

    /// <summary>Levels won or lost so far.</summary>
    public int Ended => _ended;

    /// <summary>
    /// Checks what the run needs before it starts: the level list, a --level within it, and the interface and game
    /// scenes in the build list. Throws <see cref="LevelTemplateException"/> with the reason.
    /// </summary>
    public static void Check(EngineHost engine, int? startLevel)
    {
        LevelsConfig config;
        try
        {
            config = LevelsConfig.Instance;
        }
        catch (InvalidOperationException ex)
        {
            throw new LevelTemplateException($"The level list cannot be read: {ex.Message}");
        }
        var file = Engine.Assets.ResourceStore.FileName(config.AssetPath);
        var count = config.Tutorial.Count + config.Main.Count;
        if (config.Main.Count == 0)
            throw new LevelTemplateException($"{file}: field 'Main' holds no level; there is nothing to play.");
        if (startLevel is { } n && n >= count)
            throw new LevelTemplateException($"--level {n}: {file} lists {count} levels (indices 0 to {count - 1}).");
        if (engine.Scenes.BuildIndexOf(config.UIScene) < 0)
            throw new LevelTemplateException($"{file}: field 'UIScene': the build list has no scene '{config.UIScene}'.");
        if (engine.Scenes.BuildIndexOf(config.GameSceneName) < 0)
            throw new LevelTemplateException($"{file}: field 'GameSceneName': the build list has no scene '{config.GameSceneName}'.");
    }

    /// <summary>After the entry scene was loaded and before its first frame: checks its entry point and stores --level.</summary>
    public void Begin()
    {
        if (_engine.Scenes.FindFirst<ProjectEnterPoint>() is null)
            throw new LevelTemplateException("The entry scene has no entry point (ProjectEnterPoint) to start the game with.");
        var holder = new SceneObject("Level Run");
        holder.KeepAcrossLoads();
        _driver = holder.AddComponent<Driver>();
        _engine.App.Quitting += RecordIndexAtExit;
        if (_startLevel is { } n)
            LevelManager.LevelIndex = n;
        _report.LevelIndexAtStart = LevelManager.LevelIndex;
    }

    /// <summary>With start-now, the interface scene's popup graph is switched off before its first frame.</summary>
    private void OnSceneLoaded(Scene scene)
    {
        if (!_startNow || scene.Name != LevelsConfig.Instance.UIScene)
            return;
        DisableGraphs(scene);
    }

    /// <summary>
    /// Removes every popup graph executor of <paramref name="scene"/> before its first frame, so its graph never runs
    /// and its listeners (subscribed when it was created) are dropped at the end of the frame.
    /// </summary>
    internal static void DisableGraphs(Scene scene)
    {
        // The search appends to the list: gather under every root first, then remove each executor once.
        var executors = new List<UIGraphExecutor>();
        foreach (var root in scene.RootObjects)
            root.GetComponentsInChildren(executors, includeInactive: true);
        foreach (var executor in executors)
        {
            executor.Enabled = false;
            EngineObject.Destroy(executor);
        }
    }

    private void OnPopupOpened(Popup popup)
    {
        _report.PopupsOpened.Add(popup.SceneObject.Name);
        _entry?.RecordShown(popup);
    }

    private void RecordIndexAtExit()
    {
        try
        {
            _report.LevelIndexAtExit = LevelManager.LevelIndex;
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }

    private void OnLevelLoaded()
    {
        var index = LevelManager.LevelIndex;
        var data = LevelManager.GetLevelData(index);
        var template = data is ResourceNameLevelData named ? named.TemplateName : data.Name;
        _entry = new RunReport.LevelEntry { Index = index, Template = template };
        _report.Levels.List.Add(_entry);
        _report.Levels.Started++;
        Log.Info($"Level started: {index} ({template})");
        if (_autoplayOutcome is not null && !PrepareAutoplay(template))
            return;
        if (_startNow)
            _driver?.Later(WaitNextFrame.Instance, static () => EventManager.Invoke(GameStatesEM.StartGame));
    }

    /// <summary>The player for this level's solution; false (with the error logged and the run ended) when it has none to play.</summary>
    private bool PrepareAutoplay(string template)
    {
        if (_autoplay is not null)
            _engine.Input.RemoveBackend(_autoplay);
        _autoplay = null;
        try
        {
            var path = _engine.Assets.FilePath(CommandLine.LevelTemplateFolder + template + ".solution");
            var solution = LevelSolution.Load(path);
            var steps = solution.For(_autoplayOutcome!) ?? throw new SolutionException($"{path}: the level has no \"{_autoplayOutcome}\" moves.");
            var time = _engine.Time;
            _autoplay = new AutoplayPlayer(steps, () => time.RealTimeSinceStart, _autoplayOffset);
            _engine.Input.AddBackend(_autoplay);
            return true;
        }
        catch (Exception ex) when (ex is SolutionException or ArgumentException)
        {
            Log.Error($"Autoplay cannot play the level {template}: {ex.Message}");
            _engine.App.Quit();
            return false;
        }
    }

    private void OnStartGame()
    {
        _report.Events.Add(nameof(GameStatesEM.StartGame));
        _autoplay?.Begin();
    }

    private void End(string outcome)
    {
        var won = outcome == "won";
        _report.Events.Add(won ? nameof(GameStatesEM.OnWin) : nameof(GameStatesEM.OnFail));
        if (_entry is null || _entry.Outcome != "")
            return;
        _entry.Outcome = outcome;
        _entry.RecordEnd(won);
        if (won)
            _report.Levels.Won++;
        else
            _report.Levels.Lost++;
        _ended++;
        _endedAutoplay = _autoplay;
        Log.Info($"Level {outcome}: {_entry.Index} ({_entry.Template})");
        if (_startNow)
            _driver?.Later(new WaitUntil(EndShownAndPlayedOut()), won ? ContinueAfterWin : RestartAfterLoss);
    }

    // What the win popup's continue and the lose popup's restart raise, for runs without popups.
    private static void ContinueAfterWin() => WinPopup.Continue(null);

    private static void RestartAfterLoss() => EventManager.Invoke(MainEnumEvent.Restart);

    /// <summary>A restart after an ended level: the player moved on from it (continue and restart both restart).</summary>
    private void OnRestart()
    {
        if (_entry is not { Outcome: not "" } || _movedOn >= _ended)
            return;
        _movedOn++;
        Log.Info($"Moved on from level {_entry.Index}; the stored level index is {LevelManager.LevelIndex}");
        if (_movedOn >= (_levelsToPlay ?? int.MaxValue) && _engine.App.HasWindow && !_quitting)
        {
            // The headless loop ends the run itself once the player is done; a window closes after a moment.
            _quitting = true;
            _driver?.Later(new WaitRealSeconds(EndShowSeconds), _engine.App.Quit);
        }
    }

    /// <summary>
    /// True once the ended level has been on screen for <see cref="EndShowSeconds"/> and the player has played out its
    /// moves: a move left running while the level is replaced would aim at a level that is gone.
    /// </summary>
    private Func<bool> EndShownAndPlayedOut()
    {
        var time = _engine.Time;
        var until = time.RealTimeSinceStart + EndShowSeconds;
        var autoplay = _autoplay;
        return () => time.RealTimeSinceStart >= until && (autoplay is null || autoplay.Finished);
    }

    public (LevelBase Level, string TemplatePath)? LevelInPlay
    {
        get
        {
            if (Generator() is not { CurrentLevel: { } level, CurrentLevelData: { } data } || !EngineObject.Exists(level))
                return null;
            // Asked every frame of a --watch run: the path is made once per level.
            if (!ReferenceEquals(level, _pathLevel))
            {
                _pathLevel = level;
                _templatePath = TemplateLevelGenerator.ASSET_DIR + data.TemplateName;
            }
            return (level, _templatePath);
        }
    }

    private LevelBase? _pathLevel;
    private string _templatePath = "";

    public LevelBase RebuildLevel(LevelBase template) =>
        (Generator() ?? throw new InvalidOperationException("There is no level generator that builds levels from templates.")).Rebuild(template);

    private static TemplateLevelGenerator? Generator()
    {
        var active = LevelGeneratorBase.Active;
        for (var i = 0; i < active.Count; i++)
            if (active[i] is TemplateLevelGenerator templates && EngineObject.Exists(templates))
                return templates;
        return null;
    }

    /// <summary>Why an autoplay run missed what it played for, or null when every level ended so.</summary>
    public string? Miss(string wanted)
    {
        var expected = wanted == "lose" ? "lost" : "won";
        var list = _report.Levels.List;
        var wantedCount = _levelsToPlay ?? 1;
        foreach (var level in list)
            if (level.Outcome != "" && level.Outcome != expected)
                return $"--autoplay {wanted}: the level {level.Index} ({level.Template}) ended {level.Outcome}, not {expected}.";
        if (_ended >= wantedCount)
            return null;
        if (list.Count == 0)
            return $"--autoplay {wanted}: no level was played.";
        var last = list[^1];
        return $"--autoplay {wanted}: {_ended} of {wantedCount} levels ended; the level {last.Index} ({last.Template}) ended without an outcome.";
    }

    public void Dispose()
    {
        LevelManager.LevelLoaded -= _onLevelLoaded;
        BaseScreen.PopupOpened -= _onPopupOpened;
        _engine.Scenes.SceneLoaded -= _onSceneLoaded;
        _subscriptions.Dispose();
        if (_autoplay is not null)
            _engine.Input.RemoveBackend(_autoplay);
        if (_answerer is not null)
            _engine.Input.RemoveBackend(_answerer);
    }

    /// <summary>Runs the run's delayed steps; kept across scene loads.</summary>
    private sealed class Driver : Behaviour
    {
        public RoutineHandle Later(RoutineWait wait, Action action) => StartRoutine(After(wait, action));

        private static IEnumerator After(RoutineWait wait, Action action)
        {
            yield return wait;
            action();
        }
    }
}
