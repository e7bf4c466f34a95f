using Brelt.Engine;
using EventSystem.Runtime.Core.Disposal;
using EventSystem.Runtime.Core.Managers;
using Quillmoor.Core.Runtime.Game;

namespace Brelt.App.Autoplay;

/// <summary>
/// The --record-solution run: records the player's moves from the level's start and, when it ends (won or lost, as
/// asked), writes them into the solution file as that outcome's list.
/// </summary>
public sealed class PlayRecording : IDisposable
{
    private readonly EngineHost _engine;
    private readonly PlayRecorder _recorder;
    private readonly string _path;
    private readonly string? _keep;
    private readonly RunReport.RecordedPlay _result;
    private readonly EventDisposal _subscriptions = new();
    private bool _ended;

    /// <summary>Real seconds a window stays open after the level's end, so the end shows.</summary>
    public const double QuitSeconds = 1.5;

    /// <param name="keep">"win" or "lose" to keep only a play that ended so; null for either.</param>
    public PlayRecording(EngineHost engine, RunReport report, string path, string? keep)
    {
        _engine = engine;
        _path = path;
        _keep = keep;
        _result = report.Recorded = new RunReport.RecordedPlay { File = path };
        // After the interface system, so a press the interface took is known as its own.
        _recorder = engine.AddSystem(new PlayRecorder());
        EventManager.Add(GameStatesEM.StartGame, () => _recorder.Begin(engine.Time.RealTimeSinceStart)).AddTo(_subscriptions);
        EventManager.Add(GameStatesEM.OnWin, () => End("win")).AddTo(_subscriptions);
        EventManager.Add(GameStatesEM.OnFail, () => End("lose")).AddTo(_subscriptions);
    }

    /// <summary>Why nothing was written, or null once the play is in the file.</summary>
    public string? Miss => _result.Member is not null ? null
        : _ended ? $"--record-solution {_keep}: the level did not end as asked; {_path} was not written."
        : $"--record-solution: the level did not end; {_path} was not written.";

    private void End(string outcome)
    {
        var steps = _recorder.End(_engine.Time.RealTimeSinceStart);
        if (steps is null || _ended)
            return;
        _ended = true;
        // Nothing more is recorded: a window closes a moment after the end, so a script that plays it needs no timing.
        if (_engine.App.HasWindow)
            _recorder.QuitAt = _engine.Time.RealTimeSinceStart + QuitSeconds;
        if (_keep is not null && _keep != outcome)
        {
            Log.Warning($"The level ended {(outcome == "win" ? "won" : "lost")}: --record-solution {_keep} keeps only a {_keep}, so {_path} was not written.");
            return;
        }
        try
        {
            SolutionWriter.Write(_path, outcome, steps);
        }
        catch (SolutionException ex)
        {
            Log.Error(ex.Message);
            return;
        }
        _result.Member = outcome;
        _result.Moves = steps.Count(static s => s is not SolutionStep.Wait);
        Log.Info($"Recorded the {outcome} of the level into {_path}: {_result.Moves} moves.");
    }

    public void Dispose() => _subscriptions.Dispose();
}
