using System.Globalization;
using System.Text;
using Brelt.Engine;
using Brelt.Engine.Platform;
using Quillmoor.Modules.Saving.Runtime;
using Quillmoor.Modules.Saving.Runtime.Interfaces;

namespace Quillmoor.Vantor.Analytics;

/// <summary>
/// Marks a new player's first hours: counts the total time in game over all runs and sends the design event
/// "FTUE:TimeInGame:" + whole seconds each time a step's interval has passed, with intervals that change as the total
/// grows. Once the last step is passed it stays silent for good. The totals are stored together each time an event
/// is sent, and when captured (a <c>LocalSaver</c> that references it captures them on pause, focus loss and quit).
/// </summary>
public sealed class FTUE : Behaviour, ISaveable
{
    public const string SaveKey_TimeInGame = "Analytics.FTUE.Time";

    public const string SaveKey_LastEventTime = "Analytics.FTUE.LastTime";

    private const string LogFormat = "<color=#{0}> FTUE: {1} </color>";

    private const string EventFormat = "FTUE:TimeInGame:{0}";
    private static readonly CompositeFormat LogText = CompositeFormat.Parse(LogFormat);
    private static readonly CompositeFormat EventText = CompositeFormat.Parse(EventFormat);

    /// <summary>Pure blue as hexadecimal RGB, the colour of the log line.</summary>
    private const string Blue = "0000FF";

    private FTUEStep[] _ftueSteps = [];
    [NonSerialized] private FTUEStep _currentFtueStep;
    [NonSerialized] private float _timeInGame;
    [NonSerialized] private float _lastTimeInvoked;

    /// <summary>The step in force; (0, 0) once all are passed.</summary>
    public FTUEStep CurrentStep => _currentFtueStep;

    /// <summary>The player's total game time over all runs, in seconds.</summary>
    public float TimeInGame => _timeInGame;

    /// <summary>The total at which the last event was sent.</summary>
    public float LastTimeInvoked => _lastTimeInvoked;

    protected override void OnFirstFrame()
    {
        EngineHost.Current.Devices.Analytics.Initialize();
        RestoreState(null!);
        UpdateFtueStep();
    }

    protected override void OnFrame()
    {
        if (_currentFtueStep.UntilTime == 0f)
            return;
        _timeInGame += Clock.DeltaTime;
        if (_timeInGame - _lastTimeInvoked > _currentFtueStep.Step)
        {
            _lastTimeInvoked = _timeInGame;
            // Both totals are stored before the event goes out: a crash after it can never send the same mark again.
            SaveManager.Transaction(this, static ftue => ftue.CaptureState());
            SendEvent((int)_timeInGame);
            if (_timeInGame > _currentFtueStep.UntilTime)
                UpdateFtueStep();
        }
    }

    /// <summary>The first step, in array order, that lasts beyond the total; (0, 0) when there is none.</summary>
    public void UpdateFtueStep()
    {
        _currentFtueStep = default;
        foreach (var step in _ftueSteps)
        {
            if (step.UntilTime > _timeInGame)
            {
                _currentFtueStep = step;
                return;
            }
        }
    }

    public void SendEvent(int intTime)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, LogText, Blue, intTime));
        EngineHost.Current.Devices.Analytics.SendDesignEvent(string.Format(CultureInfo.InvariantCulture, EventText, intTime));
    }

    /// <summary>Loads the totals; the argument is not used.</summary>
    public void RestoreState(object state)
    {
        // Seconds played: a negative or non-finite total would send the time marks again or never.
        _timeInGame = SaveManager.Load(SaveKey_TimeInGame, 0f, StoredRange.NotNegative);
        _lastTimeInvoked = SaveManager.Load(SaveKey_LastEventTime, 0f, StoredRange.NotNegative);
    }

    /// <summary>Stores the totals; there is no state to hand back.</summary>
    public object CaptureState()
    {
        SaveManager.Save(SaveKey_TimeInGame, _timeInGame);
        SaveManager.Save(SaveKey_LastEventTime, _lastTimeInvoked);
        return null!;
    }

    /// <summary>One step of the table: while the total is below <see cref="UntilTime"/>, an event every <see cref="Step"/> seconds.</summary>
    [Serializable]
    public struct FTUEStep
    {
        public float UntilTime;

        public float Step;

        public FTUEStep(float untilTime, float step)
        {
            UntilTime = untilTime;
            Step = step;
        }
    }
}
