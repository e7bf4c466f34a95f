using Brelt.App.Autoplay;
using Brelt.Engine;
using Core.UI.Screens.Base;
using EventSystem.Runtime.Core.Disposal;
using EventSystem.Runtime.Core.Managers;
using Quillmoor.Core.Runtime.Levels;
using Quillmoor.UI.Popups.Abstract;

namespace Brelt.App;

/// <summary>
/// Plays one level template in the game scene (the --level-template run): copies it, calls its
/// <see cref="LevelBase.Init"/>, raises the start-game event on the first frame (start-now) or opens the start popup,
/// lets the autoplay player play its solution, and records the outcome in the report.
/// </summary>
public sealed class LevelSession : IPlayRun
{
    private readonly EngineHost _engine;
    private readonly RunReport _report;
    private readonly string _template;
    private readonly string _templatePath;
    private readonly EventDisposal _subscriptions = new();
    private readonly BuiltLevel _built = new();
    private readonly AutoplayPlayer? _autoplay;
    private readonly PopupAnswerer? _answerer;
    private readonly Action<Popup> _onPopupOpened;
    private RunReport.LevelEntry? _entry;

    public LevelSession(EngineHost engine, RunReport report, string template, bool startNow, string? autoplayOutcome, PlayOffset autoplayOffset = default)
    {
        _engine = engine;
        _report = report;
        _template = template;
        _templatePath = CommandLine.LevelTemplateFolder + template;
        StartNow = startNow;
        if (autoplayOutcome is not null)
        {
            var path = SolutionPath(engine, template);
            var solution = LevelSolution.Load(path);
            var steps = solution.For(autoplayOutcome) ?? throw new SolutionException($"{path}: the level has no \"{autoplayOutcome}\" moves.");
            var time = engine.Time;
            var autoplay = _autoplay = new AutoplayPlayer(steps, () => time.RealTimeSinceStart, autoplayOffset);
            engine.Input.AddBackend(autoplay);
            if (!startNow)
            {
                // The start popup is tapped as a person would.
                _answerer = new PopupAnswerer(engine, () => time.RealTimeSinceStart, () => autoplay.IsPlaying);
                engine.Input.AddBackend(_answerer);
            }
        }
        EventManager.Add(GameStatesEM.StartGame, OnStartGame).AddTo(_subscriptions);
        EventManager.Add(GameStatesEM.OnWin, () => End("won")).AddTo(_subscriptions);
        EventManager.Add(GameStatesEM.OnFail, () => End("lost")).AddTo(_subscriptions);
        _onPopupOpened = OnPopupOpened;
        BaseScreen.PopupOpened += _onPopupOpened;
    }

    private void OnPopupOpened(Popup popup) => _entry?.RecordShown(popup);

    public bool StartNow { get; }

    /// <summary>The solution file beside a level template, through the store's own path checks: never outside its folder.</summary>
    private static string SolutionPath(EngineHost engine, string template)
    {
        try
        {
            return engine.Assets.FilePath(CommandLine.LevelTemplateFolder + template + ".solution");
        }
        catch (ArgumentException ex)
        {
            throw new LevelTemplateException($"Level template '{template}': {ex.Message}");
        }
    }

    public LevelBase? Level { get; private set; }

    /// <summary>The level template played.</summary>
    public string Template => _template;

    /// <summary>"won" or "lost" once the level ended; empty before.</summary>
    public string Outcome => _entry?.Outcome ?? "";

    /// <summary>True once the level was won or lost.</summary>
    public bool Ended => _entry is { Outcome: not "" };

    public bool AutoplayFinished => _autoplay is null || _autoplay.Finished;

    public bool Done => Ended && AutoplayFinished;

    public string? Miss(string wanted)
    {
        var expected = wanted == "lose" ? "lost" : "won";
        if (Outcome == expected)
            return null;
        var ended = Outcome == "" ? "without an outcome" : Outcome;
        return $"--autoplay {wanted}: the level {Template} ended {ended}, not {expected}.";
    }

    /// <summary>Creates the level from its template in the active scene and initialises it.</summary>
    public void Begin()
    {
        var path = _templatePath;
        var template = _engine.Assets.Load<LevelBase>(path) ?? throw new LevelTemplateException(_engine.Assets.Exists(path)
            ? $"{path}: the template has no level component at its root."
            : $"{path}: there is no such level template under {_engine.Assets.Root}.");
        Level = _built.Build(template);
        _entry = new RunReport.LevelEntry { Index = _report.Levels.List.Count, Template = _template };
        _report.Levels.List.Add(_entry);
        _report.Levels.Started++;
        Log.Info($"Level started: {_template}");
        FirstFrameAction.Install(StartNow ? StartGame : OpenStartPopup);
    }

    public (LevelBase Level, string TemplatePath)? LevelInPlay =>
        EngineObject.Exists(Level) ? (Level!, _templatePath) : null;

    public LevelBase RebuildLevel(LevelBase template)
    {
        _built.Remove();
        return Level = _built.Build(template);
    }

    private static void StartGame() => EventManager.Invoke(GameStatesEM.StartGame);

    // The game screen of the interface scene opens it (there is none without that scene); its close starts the level.
    private static void OpenStartPopup() => EventManager.Invoke(PopupsEnum.OpenStartGame);

    private void OnStartGame()
    {
        _report.Events.Add(nameof(GameStatesEM.StartGame));
        _autoplay?.Begin();
    }

    private void End(string outcome)
    {
        _report.Events.Add(outcome == "won" ? nameof(GameStatesEM.OnWin) : nameof(GameStatesEM.OnFail));
        Log.Info($"Level {outcome}: {_template} ({(outcome == "won" ? nameof(GameStatesEM.OnWin) : nameof(GameStatesEM.OnFail))})");
        if (_entry is null || _entry.Outcome != "")
            return;
        _entry.Outcome = outcome;
        _entry.RecordEnd(outcome == "won");
        if (outcome == "won")
            _report.Levels.Won++;
        else
            _report.Levels.Lost++;
    }

    public void Dispose()
    {
        BaseScreen.PopupOpened -= _onPopupOpened;
        _subscriptions.Dispose();
        if (_autoplay is not null)
            _engine.Input.RemoveBackend(_autoplay);
        if (_answerer is not null)
            _engine.Input.RemoveBackend(_answerer);
    }

    /// <summary>Runs its action in its first frame, once the level and the screens exist, and goes.</summary>
    private sealed class FirstFrameAction : Behaviour
    {
        private Action? _action;

        public static void Install(Action action) => new SceneObject("Level Start").AddComponent<FirstFrameAction>()._action = action;

        protected override void OnFirstFrame()
        {
            _action?.Invoke();
            Destroy(SceneObject);
        }
    }
}
