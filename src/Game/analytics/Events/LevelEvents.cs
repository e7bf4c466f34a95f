using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Brelt.Engine;
using Brelt.Engine.Platform;
using EventSystem.Runtime.Core.Disposal;
using EventSystem.Runtime.Core.Managers;

namespace Quillmoor.Vantor.Analytics;

/// <summary>
/// Reports the course of the levels to the analytics service as design events "Level:Start:", "Level:Win:" and
/// "Level:Fail:" followed by the player's level number, from the start-game, win and fail events, while enabled.
/// </summary>
[SuppressMessage("Design", "CA1001", Justification = "Its subscriptions end in OnDisable, which the scene runs before it destroys the component.")]
public sealed class LevelEvents : Behaviour
{
    public const string StartPrefix = "Level:Start:";
    public const string WinPrefix = "Level:Win:";
    public const string FailPrefix = "Level:Fail:";

    [NonSerialized] private EventDisposal _dispose = new();

    protected override void OnEnable()
    {
        EngineHost.Current.Devices.Analytics.Initialize();
        EventManager.Add(GameStatesEM.StartGame, OnStarted).AddTo(_dispose);
        EventManager.Add(GameStatesEM.OnWin, OnWon).AddTo(_dispose);
        EventManager.Add(GameStatesEM.OnFail, OnFailed).AddTo(_dispose);
    }

    protected override void OnDisable() => _dispose.Dispose();

    private static void OnStarted() => Send(StartPrefix);

    private static void OnWon() => Send(WinPrefix);

    private static void OnFailed() => Send(FailPrefix);

    private static void Send(string prefix)
    {
        var number = (long)GlobalParameters.DoubleLevelNumber;
        EngineHost.Current.Devices.Analytics.SendDesignEvent(prefix + number.ToString(CultureInfo.InvariantCulture));
    }
}
