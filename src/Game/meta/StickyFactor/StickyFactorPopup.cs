using Brelt.Engine;
using Brelt.Engine.UI;
using Core.Meta;
using Core.UI.Popups.Abstract;
using Quillmoor.Modules.Saving.Runtime;

namespace Core.UI.StickyFactor;

/// <summary>
/// The daily reward: a row of day rewards with the days taken marked, and one button that collects today's reward
/// or, once it is taken, closes the popup. A reward can be taken again one period of the wall clock after the check
/// that last found the period run out, so it asks to be opened only when there is something to collect.
/// </summary>
public sealed class StickyFactorPopup : PopupWithCondition
{
    public const string PREFS_TIMER_KEY = "Meta.Daily.Timer";
    public const string PREFS_CAN_EARN_KEY = "Meta.Daily.CanTake";
    public const string PREFS_LAST_EARN_COUNT_KEY = "Meta.Daily.LEarnCount";


    private DailyRewardView[] _dailyRewardViews = [];
    private Text? _collectText;
    private Image? _collectTextBg;
    private Color _canCollectColor = new(1f, 0.92156863f, 0.015686275f, 1f);
    private Color _collectedColor = Color.White;
    private string _canCollectText = "collect!";
    private string _collectedText = "close";
    [NonSerialized] private MetaGameConfig? _config;

    /// <summary>Whether a reward can be taken: read once from "Meta.Daily.CanTake" (1 when absent or no flag), written through.</summary>
    public static bool CanEarn
    {
        get => Run.CanEarn ??= SaveManager.Load(PREFS_CAN_EARN_KEY, 1, StoredRange.Flag) == 1;
        set
        {
            Run.CanEarn = value;
            SaveManager.OnRollback(static () => Run.CanEarn = null);
            SaveManager.Save(PREFS_CAN_EARN_KEY, value ? 1 : 0);
        }
    }

    /// <summary>The timer of the run, once a check has made it.</summary>
    public static RealTimeTimer? Timer => Run.Timer;

    public override bool IsOpen => CanShow();

    public IReadOnlyList<DailyRewardView> DailyRewardViews => _dailyRewardViews;

    public Text? CollectText => _collectText;

    public Image? CollectTextBg => _collectTextBg;

    /// <summary>Re-arms the reward when the period has run out, then tells whether one can be taken.</summary>
    public static bool CanShow()
    {
        RequestToResetBlocker();
        return CanEarn;
    }

    /// <summary>The popup's button: collects today's reward when there is one, else closes the popup.</summary>
    public void CollectButton()
    {
        if (CanEarn)
            EarnReward();
        else
            Close();
    }

    protected override void OnAwake() => _config = MetaGameConfig.Instance;

    protected override void OnEnable() => RequestToResetBlocker();

    protected override void OnStart()
    {
        RequestToResetBlocker();
        UpdateViews();
    }

    private static void RequestToResetBlocker()
    {
        var config = MetaGameConfig.Instance;
        Run.Timer ??= new RealTimeTimer(PREFS_TIMER_KEY, config.DelayBetweenNextRewardInSeconds);
        if (!Run.Timer.IsTimeOut())
            return;
        CanEarn = true;
        Run.Timer.ResetTimerToNow();
        var rewards = RewardsOf(config);
        if (EarnCount(rewards) >= rewards.UpgradeCount)
            SaveManager.Save(PREFS_LAST_EARN_COUNT_KEY, 0);
    }

    /// <summary>The flag, the day count and the reward itself change in one transaction: a failing reward leaves the day to take.</summary>
    private void EarnReward()
    {
        SaveManager.Transaction(RewardsOf(_config ??= MetaGameConfig.Instance), static rewards =>
        {
            CanEarn = false;
            SaveManager.Save(PREFS_LAST_EARN_COUNT_KEY, rewards.CurrentUpgradeIndex + 1);
            rewards.TryBuy();
        });
        UpdateViews();
    }

    private void UpdateViews()
    {
        var rewards = RewardsOf(_config ??= MetaGameConfig.Instance);
        var count = EarnCount(rewards);
        var canEarn = CanEarn;
        for (var i = 0; i < rewards.ProductCount; i++)
        {
            if (i >= _dailyRewardViews.Length)
#pragma warning disable CA2201 // Callers catch this type as the code has always thrown it; kept.
                throw new IndexOutOfRangeException($"The daily reward popup '{Name}' has {_dailyRewardViews.Length} day views for {rewards.ProductCount} day rewards.");
#pragma warning restore CA2201
            _dailyRewardViews[i].UpdateView(rewards.GetProductReward(i), i, i < count);
            _dailyRewardViews[i].SetToday(canEarn && i == count);
        }
        if (EngineObject.Exists(_collectText))
            _collectText!.Content = canEarn ? _canCollectText : _collectedText;
        if (EngineObject.Exists(_collectTextBg))
            _collectTextBg!.Color = canEarn ? _canCollectColor : _collectedColor;
    }

    /// <summary>The days of the row taken so far; a stored count outside the row reads as none taken.</summary>
    private static int EarnCount(IRewardItem rewards) =>
        SaveManager.Load(PREFS_LAST_EARN_COUNT_KEY, 0, StoredRange.Between(0, rewards.UpgradeCount));

    private static IRewardItem RewardsOf(MetaGameConfig config) =>
        config.Rewards ?? throw new InvalidOperationException("The meta game configuration Configs/MetaGameConfig names no daily rewards: its field \"Rewards\" is empty.");

    // The cache and the timer live for the run; a later engine host (tests, tools) has a store of its own.
    private sealed class RunState
    {
        public RealTimeTimer? Timer;
        public bool? CanEarn;
    }

    private static RunState Run => RunScope.Current.Get<RunState>();
}
