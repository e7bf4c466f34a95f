using Brelt.Engine;
using Core.UI.Counters;

namespace Core.UI.Economic.CurrencyPresenters;

/// <summary>Shows a currency's balance in a counter view: on its first frame and after every change.</summary>
public sealed class CurrencyCounterPresenter : CurrencyPresenterBase
{
    private CounterViewBase? _counter;

    public CounterViewBase? Counter => _counter;

    protected override void OnFirstFrame() => Refresh();

    // The difference is not used: the balance is read again.
    protected override void OnCurrencyCountChanged(int count) => Refresh();

    private void Refresh()
    {
        if (ObservableCurrency is not null && EngineObject.Exists(_counter))
            _counter!.UpdateValue(ObservableCurrency.Count);
    }
}
