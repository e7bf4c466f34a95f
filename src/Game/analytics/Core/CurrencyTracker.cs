/*
 * Feeds currency balances into VariableTracker. The first frame and each CountChanged event both
 * end in TrackCurrency, which reads the balance at that moment and reports it under the entry's
 * key. OnEnable fills two arrays parallel to _currencies, the handlers and the currencies they
 * were attached to, and OnDisable uses them to detach.
 */
using Brelt.Engine;
using Quillmoor.Meta.Runtime.Analytics;
using Quillmoor.Meta.Runtime.Economic.Currencies;

namespace Core.Meta.Analytics;

/// <summary>
/// Tracks the balances of currencies as variables: on its first frame and after every change of a balance, the
/// variable <c>KeyPrefix</c> + the currency's name (or a custom name) is updated with the balance.
/// </summary>
public sealed class CurrencyTracker : Behaviour
{
    private string _keyPrefix = "";
    private Data[] _currencies = [];
    [NonSerialized] private Currency.CurrencyDifferentChange?[] _events = [];
    [NonSerialized] private Currency?[] _subscribed = [];

    public string KeyPrefix => _keyPrefix;

    public IReadOnlyList<Data> Currencies => _currencies;

    [Serializable]
    public sealed class Data
    {
        public Currency? Currency;
        public bool isUseCustomName;
        public string name = "";
    }

    protected override void OnFirstFrame()
    {
        foreach (var entry in _currencies)
            TrackCurrency(entry);
    }

    protected override void OnEnable()
    {
        _events = new Currency.CurrencyDifferentChange?[_currencies.Length];
        _subscribed = new Currency?[_currencies.Length];
        for (var i = 0; i < _currencies.Length; i++)
        {
            var entry = _currencies[i];
            if (entry?.Currency is not { } currency)
            {
                Log.Error($"The currency tracker on '{Name}' has an entry {i} without a currency.", this);
                continue;
            }
            // The delegate is kept because a second lambda, even with the same body, would not
            // match on removal. It ignores the event's argument, since TrackCurrency reads Count
            // itself.
            _events[i] = _ => TrackCurrency(entry);
            currency.CountChanged += _events[i];
            _subscribed[i] = currency;
        }
    }

    protected override void OnDisable()
    {
        // Walks the recorded currencies, not _currencies, so an entry given another currency since
        // OnEnable is still detached from the old one.
        for (var i = 0; i < _subscribed.Length; i++)
            if (_subscribed[i] is { } currency)
                currency.CountChanged -= _events[i];
        Array.Clear(_subscribed);
    }

    private void TrackCurrency(Data? entry)
    {
        if (entry?.Currency is not { } currency)
            return;
        // With prefix "Wallet." a currency named "Gold" gives "Wallet.Gold", stored as
        // "Analytics.Wallet.Gold".
        var key = _keyPrefix + (entry.isUseCustomName ? entry.name : currency.Name);
        VariableTracker.UpdateValue(key, currency.Count);
    }
}
