using Brelt.Engine;
using Quillmoor.Meta.Runtime.Economic.Currencies;

namespace Core.UI.Economic.CurrencyPresenters;

/// <summary>Keeps something on screen in step with a currency: hears every change of its balance from creation to destruction.</summary>
public abstract class CurrencyPresenterBase : Behaviour
{
    /// <summary>The currency followed.</summary>
    public Currency? ObservableCurrency { get; private set; }

    protected override void OnCreate()
    {
        if (ObservableCurrency is null)
        {
            Log.Error($"The currency presenter on '{Name}' names no currency: its field \"ObservableCurrency\" is empty.", this);
            return;
        }
        ObservableCurrency.CountChanged += OnCurrencyCountChanged;
    }

    protected override void OnDestroy()
    {
        if (ObservableCurrency is not null)
            ObservableCurrency.CountChanged -= OnCurrencyCountChanged;
    }

    /// <summary>Called after every change of the balance with the signed difference.</summary>
    protected abstract void OnCurrencyCountChanged(int count);
}
