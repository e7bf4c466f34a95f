using System.Collections;
using System.Globalization;
using Brelt.Engine;
using Brelt.Engine.Routines;
using Brelt.Engine.UI;
using EventSystem.Runtime.Core.Managers;
using Quillmoor.Meta.Runtime.Economic.Rewards.DifferentTypes;
using Quillmoor.Modules.Saving.Runtime;
using Quillmoor.UI.Popups.Abstract;

namespace Core.UI.Popups;

/// <summary>Shows the coins a won level earned; continue goes on to the next level, restart plays the same one again.</summary>
public sealed class WinPopup : Popup
{
    private bool _needExitTime;
    private float _exitTime = 2f;
    private Text? _cointsCount;
    [NonSerialized] private CurrencyReward? _reward;
    [NonSerialized] private RoutineHandle _exitWait;

    /// <summary>The reward given by <see cref="Initialize"/>; shown, never paid again.</summary>
    public CurrencyReward? Reward => _reward;

    protected override void OnAwake()
    {
    }

    protected override void OnStart()
    {
    }

    public void Initialize(CurrencyReward reward)
    {
        _reward = reward;
        if (EngineObject.Exists(_cointsCount))
            _cointsCount!.Content = reward.Count.ToString(CultureInfo.InvariantCulture);
        if (_needExitTime)
            _exitWait = StartRoutine(ExitAfter());
    }

    public void NextLevel()
    {
        StopExitWait();
        Continue(this);
    }

    /// <summary>
    /// What continue stores and raises: the level number moved on, the popup closed (when there is one) and the next
    /// level asked for, whose index the game-state manager stores. The level number and the index are one
    /// transaction, so no kill or failed write leaves the number moved on without the index.
    /// </summary>
    public static void Continue(WinPopup? closing) => SaveManager.Transaction(closing, static popup =>
    {
        GlobalParameters.DoubleLevelNumber += 1;
        popup?.Close();
        EventManager.Invoke(MainEnumEvent.NextLevel);
    });

    public void RestartLevel()
    {
        StopExitWait();
        EventManager.Invoke(MainEnumEvent.Restart);
        Close();
    }

    private void StopExitWait()
    {
        _exitWait.Stop();
        _exitWait = default;
    }

    private IEnumerator ExitAfter()
    {
        yield return new WaitRealSeconds(_exitTime);
        // Cleared before NextLevel, whose StopExitWait would otherwise stop the very routine that
        // is running this code.
        _exitWait = default;
        NextLevel();
    }
}
