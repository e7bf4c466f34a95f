using Brelt.Engine;
using Core.UI.Counters;

namespace Core.UI.Economic.CurrencyPresenters;

/// <summary>Shows each gain of a currency, as it happens, in a counter view (a floating "+5"); spending shows nothing.</summary>
public sealed class CurrencyGainPresenter : CurrencyPresenterBase
{
    private CounterViewBase? _counter;

    public CounterViewBase? Counter => _counter;

    protected override void OnCurrencyCountChanged(int count)
    {
        if (count > 0 && EngineObject.Exists(_counter))
            _counter!.UpdateValue(count);
    }
}
