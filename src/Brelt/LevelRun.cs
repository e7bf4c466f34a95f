using System.Collections;
using Brelt.App.Autoplay;
using Brelt.Engine;
using Brelt.Engine.Routines;
using Core.Loading;
using Core.Loading.Operations;
using EventSystem.Runtime.Core.Disposal;
using EventSystem.Runtime.Core.Managers;
using Main.Levels.Configuration;
using Main.Levels.Data;
using Quillmoor.Core.Runtime.Game;
using Quillmoor.Core.Runtime.Levels;

namespace Brelt.App;

/// <summary>
/// Plays the game's levels through the level manager: the entry scene's project context is initialised, the game
/// scene is added behind the loading screen, and the level at the stored index (or at --level N) is loaded behind the
/// splash screen. It stands in for the game's own entry points and end-of-level popups until they exist: with
/// start-now each loaded level starts at once, a win moves the stored index on at once (so a run killed after it
/// keeps the win) and, a moment later, the next level is loaded; a loss loads the same level again.
/// </summary>
public sealed class LevelRun : IPlayRun
{
    /// <summary>Real seconds an ended level stays on screen before the next one loads.</summary>
    public const float EndShowSeconds = 1f;

    private readonly EngineHost _engine;
    private readonly RunReport _report;
    private readonly int? _startLevel;
    private readonly bool _startNow;
    private readonly string? _autoplayOutcome;
    private readonly int? _levelsToPlay;
    private readonly EventDisposal _subscriptions = new();
    private readonly Action _onLevelLoaded;
    private AutoplayPlayer? _autoplay;
    private RunReport.LevelEntry? _entry;
    private Driver? _driver;
    private int _ended;

    /// <param name="levelsToPlay">Levels to end before the run quits; null to play on.</param>
    public LevelRun(EngineHost engine, RunReport report, int? startLevel, bool startNow, string? autoplayOutcome, int? levelsToPlay)
    {
        _engine = engine;
        _report = report;
        _startLevel = startLevel;
        _startNow = startNow;
        _autoplayOutcome = autoplayOutcome;
        _levelsToPlay = levelsToPlay;
        _onLevelLoaded = OnLevelLoaded;
        LevelManager.LevelLoaded += _onLevelLoaded;
        EventManager.Add(GameStatesEM.StartGame, OnStartGame).AddTo(_subscriptions);
        EventManager.Add(GameStatesEM.OnWin, () => End("won")).AddTo(_subscriptions);
        EventManager.Add(GameStatesEM.OnFail, () => End("lost")).AddTo(_subscriptions);
    }

    /// <summary>True once the levels to play have ended and the player has played out its moves.</summary>
    public bool Done => _ended >= (_levelsToPlay ?? int.MaxValue) && (_autoplay is null || _autoplay.Finished);

    /// <summary>Levels won or lost so far.</summary>
    public int Ended => _ended;

    /// <summary>
    /// Checks what the run needs before it starts: the level list, a --level within it, and the game scene in the
    /// build list. Throws <see cref="LevelTemplateException"/> with the reason.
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
        if (engine.Scenes.BuildIndexOf(config.GameSceneName) < 0)
            throw new LevelTemplateException($"{file}: field 'GameSceneName': the build list has no scene '{config.GameSceneName}'.");
    }

    /// <summary>After the entry scene has started: initialises its project context and loads the game scene and the first level.</summary>
    public void Begin()
    {
        var context = _engine.Scenes.FindFirst<ProjectContext>()
            ?? throw new LevelTemplateException("The entry scene has no project context (ProjectContext) with the loading and splash screens.");
        context.Init();
        var holder = new SceneObject("Level Run");
        holder.KeepAcrossLoads();
        _driver = holder.AddComponent<Driver>();
        _engine.App.Quitting += RecordIndexAtExit;
        ProjectContext.Instance!.LoadingScreen!.Execute(
        [
            new LoadingScene(LevelsConfig.Instance.GameSceneName),
            new ActionOperation(LoadFirstLevel),
        ]);
    }

    private void LoadFirstLevel()
    {
        if (_startLevel is { } n)
            LevelManager.LevelIndex = n;
        _report.LevelIndexAtStart = LevelManager.LevelIndex;
        LevelManager.RestartLevel();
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
            _autoplay = new AutoplayPlayer(steps, () => time.RealTimeSinceStart);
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
        if (won)
            _report.Levels.Won++;
        else
            _report.Levels.Lost++;
        _ended++;
        if (won && _startNow)
            LevelManager.UnlockNextLevel();
        Log.Info($"Level {outcome}: {_entry.Index} ({_entry.Template}); the stored level index is {LevelManager.LevelIndex}");
        if (_ended >= (_levelsToPlay ?? int.MaxValue))
        {
            // The headless loop ends the run itself once the player is done; a window closes after a moment.
            if (_engine.App.HasWindow)
                _driver?.Later(new WaitRealSeconds(EndShowSeconds), _engine.App.Quit);
            return;
        }
        if (_startNow)
            _driver?.Later(new WaitRealSeconds(EndShowSeconds), LevelManager.RestartLevel);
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
        _subscriptions.Dispose();
        if (_autoplay is not null)
            _engine.Input.RemoveBackend(_autoplay);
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
