using System.Globalization;
using Brelt.Engine;
using Brelt.Engine.UI;
using Quillmoor.Meta.Runtime.Economic.Rewards.DifferentTypes;
using Quillmoor.Meta.Runtime.Economic.Rewards.Interfaces;

namespace Core.UI.StickyFactor;

/// <summary>One day of the daily reward row: its day number, its amount, a mark once taken and a highlight for today.</summary>
public sealed class DailyRewardView : Behaviour
{
    private Text? _dayText;
    private string _dayTextFormat = "day {0}";
    private Text? _header;
    private SceneObject? _earnedToggle;
    private Text? _amountText;
    private SceneObject? _todayMark;
    [NonSerialized] private bool _isEarned;
    [NonSerialized] private IReward? _reward;

    public bool IsEarned => _isEarned;

    public IReward? Reward => _reward;

    public Text? DayText => _dayText;

    public Text? Header => _header;

    public Text? AmountText => _amountText;

    public SceneObject? EarnedToggle => _earnedToggle;

    public bool IsToday => EngineObject.Exists(_todayMark) && _todayMark!.ActiveSelf;

    public void UpdateView(IReward reward, int dayIndex, bool isEarned)
    {
        if (EngineObject.Exists(_dayText))
            _dayText!.Content = string.Format(CultureInfo.InvariantCulture, _dayTextFormat, dayIndex + 1);
        if (EngineObject.Exists(_earnedToggle))
            _earnedToggle!.SetActive(isEarned);
        _reward = reward;
        _isEarned = isEarned;
        if (EngineObject.Exists(_amountText) && reward is CurrencyReward currency)
            _amountText!.Content = currency.Count.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Shows or hides the highlight of the day that can be taken now.</summary>
    public void SetToday(bool isToday)
    {
        if (EngineObject.Exists(_todayMark))
            _todayMark!.SetActive(isToday);
    }
}
