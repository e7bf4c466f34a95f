using Brelt.Engine;
using Core.UI.Views;

namespace Core.UI.Economic.CurrencyPresenters;

/// <summary>
/// Shows a currency's balance as a share of its start amount in a value view: on its first frame and after every
/// change. A currency that starts at 0 gives an infinite or undefined share, which the view clamps.
/// </summary>
public sealed class CurrencyProgressPresenter : CurrencyPresenterBase
{
    private FloatView? _progressVisualizer;

    public FloatView? ProgressVisualizer => _progressVisualizer;

    protected override void OnFirstFrame() => Refresh();

    protected override void OnCurrencyCountChanged(int count) => Refresh();

    public void Show()
    {
        if (EngineObject.Exists(_progressVisualizer))
            _progressVisualizer!.Enable();
    }

    public void Hide()
    {
        if (EngineObject.Exists(_progressVisualizer))
            _progressVisualizer!.Disable();
    }

    public void OnGameStarted()
    {
        Show();
        Refresh();
    }

    private void Refresh()
    {
        if (ObservableCurrency is not null && EngineObject.Exists(_progressVisualizer))
            _progressVisualizer!.SetValue((float)ObservableCurrency.Count / ObservableCurrency.StartCount);
    }
}
