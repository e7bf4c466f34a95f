using Brelt.Engine;
using Core.UI.Counters;

namespace Core.UI.Economic.CurrencyPresenters;

/// <summary>
/// Shows a currency's balance in a counter view: as it stands on its first frame (a rolling counter does not roll up
/// from 0 as if the balance were being earned), and after every change in the view's own way.
/// </summary>
public sealed class CurrencyCounterPresenter : CurrencyPresenterBase
{
    private CounterViewBase? _counter;

    public CounterViewBase? Counter => _counter;

    protected override void OnFirstFrame()
    {
        if (ObservableCurrency is not null && EngineObject.Exists(_counter))
            _counter!.ShowValueAtOnce(ObservableCurrency.Count);
    }

    // The difference is not used: the balance is read again.
    protected override void OnCurrencyCountChanged(int count)
    {
        if (ObservableCurrency is not null && EngineObject.Exists(_counter))
            _counter!.UpdateValue(ObservableCurrency.Count);
    }
}
