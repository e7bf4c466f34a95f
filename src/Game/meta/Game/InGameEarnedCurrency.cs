using System.Diagnostics.CodeAnalysis;
using Brelt.Engine;
using EventSystem.Runtime.Core.Disposal;
using EventSystem.Runtime.Core.Managers;
using Quillmoor.Meta.Runtime.Economic.Currencies;
using Quillmoor.Meta.Runtime.Economic.Rewards.DifferentTypes;

namespace Core.Game;

/// <summary>
/// Sums what one currency gained (and lost) while a level is played, from the start of the level (or the last end of
/// game), and turns the sum into the reward a win shows. It only watches: the balance was already changed when the
/// currency was earned. What changed between levels (the daily reward, a purchase at the start popup) is no part of
/// the sum: the start of each level sets it back to 0.
/// </summary>
[SuppressMessage("Design", "CA1001", Justification = "Its subscriptions end in OnDisable, which the scene runs before it destroys the component.")]
public sealed class InGameEarnedCurrency : Behaviour
{
    private Currency? _observedCurrency;
    [NonSerialized] private int _count;
    [NonSerialized] private EventDisposal _eventDisposal = new();
    [NonSerialized] private Currency.CurrencyDifferentChange? _onCountChanged;
    [NonSerialized] private Currency? _subscribed;

    public Currency? ObservedCurrency => _observedCurrency;

    /// <summary>The sum of the differences since the last reset.</summary>
    public int Count => _count;

    protected override void OnEnable()
    {
        if (_observedCurrency is null)
            Log.Error($"The earned-currency counter on '{Name}' observes no currency: every reward will be empty.", this);
        else
        {
            _onCountChanged ??= OnCountChanged;
            _observedCurrency.CountChanged += _onCountChanged;
            _subscribed = _observedCurrency;
        }
        EventManager.Add(GameStatesEM.EndGame, Reset).AddTo(_eventDisposal);
        EventManager.Add(GameStatesEM.StartGame, Reset).AddTo(_eventDisposal);
    }

    protected override void OnDisable()
    {
        // The currency asset outlives the scene: leave no handler on it.
        if (_subscribed is not null)
            _subscribed.CountChanged -= _onCountChanged;
        _subscribed = null;
        _eventDisposal.Dispose();
    }

    private void OnCountChanged(int different) => _count = CurrencyMath.Add(_count, different);

    private void Reset() => _count = 0;

    /// <summary>A new reward of the observed currency for the current sum; the sum is not reset.</summary>
    public CurrencyReward GenerateReward() => new() { Сurrency = _observedCurrency, Count = _count };
}
