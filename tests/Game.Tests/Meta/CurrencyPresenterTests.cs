/*
 * Checks what the currency presenters pass on to their views as a balance starts and changes. Each
 * test loads a Currency asset into a MetaWorld, builds a presenter with Presenter<T>, gives it a
 * view and only then activates its object. One frame brings the opening balance to the view, and
 * the writes to Count come after that. The views are a recording counter, a rolling text counter
 * and a fill image.
 */
using Brelt.Engine;
using Brelt.Engine.UI;
using Brelt.Game.Tests.Gameplay;
using Core.UI.Counters;
using Core.UI.Economic.CurrencyPresenters;
using Core.UI.Views;
using Quillmoor.Meta.Runtime.Economic.Currencies;
using Velmor.Toolkit.RootProviders.Runtime.DifferentTypes;

namespace Brelt.Game.Tests.Meta;

public sealed class CurrencyPresenterTests
{
    /// <summary>A counter view that keeps every value it is asked to show.</summary>
    private sealed class RecordingCounter : CounterViewBase
    {
        public List<int> Values { get; } = new();

        public override void UpdateValue(int value) => Values.Add(value);
    }

    /// <summary>
    /// The object is made inactive so that the currency, and the view the caller sets next, are in
    /// place before it first becomes active.
    /// </summary>
    private static (SceneObject Obj, T Presenter) Presenter<T>(Currency coins) where T : CurrencyPresenterBase, new()
    {
        var obj = new SceneObject(typeof(T).Name);
        obj.SetActive(false);
        var presenter = obj.AddComponent<T>().Set("ObservableCurrency", coins);
        return (obj, presenter);
    }

    /// <summary>
    /// The balance view gets 40 on the first frame, then 45, 25 and 25 again, since a write that
    /// changes nothing is still announced. The gain view gets only the 5: the opening balance, the
    /// -20 and the 0 are no gains. The +9 comes a frame after the destruction and reaches neither.
    /// </summary>
    [Fact]
    public void ACounterPresenter_ShowsTheBalanceOnItsFirstFrameAndAfterEveryChange_AndAGainPresenterShowsOnlyGains_UntilDestroyed()
    {
        using var w = new MetaWorld(null, MetaWorld.Currency("Coins", fields: "\"StartCount\": 40"));
        var coins = w.Load<Currency>("Currencies/Coins");
        var views = new SceneObject("Views");
        var balance = views.AddComponent<RecordingCounter>();
        var gains = views.AddComponent<RecordingCounter>();
        var (counterObj, _) = Presenter<CurrencyCounterPresenter>(coins);
        counterObj.GetComponent<CurrencyCounterPresenter>()!.Set("_counter", balance);
        var (gainObj, _) = Presenter<CurrencyGainPresenter>(coins);
        gainObj.GetComponent<CurrencyGainPresenter>()!.Set("_counter", gains);
        counterObj.SetActive(true);
        gainObj.SetActive(true);

        w.Host.RunFrames(1);
        coins.Count += 5;
        coins.Count -= 20;
        coins.Count += 0;
        EngineObject.Destroy(counterObj);
        EngineObject.Destroy(gainObj);
        w.Host.RunFrames(1);
        coins.Count += 9;

        Assert.Equal([40, 45, 25, 25], balance.Values);
        Assert.Equal([5], gains.Values);
    }

    [Fact]
    public void ARollingCounter_ShowsTheBalanceAtOnceOnItsFirstFrame_AndRollsOnlyForChanges()
    {
        using var w = new MetaWorld(null, MetaWorld.Currency("Coins", fields: "\"StartCount\": 60"));
        var coins = w.Load<Currency>("Currencies/Coins");
        var label = new SceneObject("Label").AddComponent<Text>();
        var digits = new SceneObject("Digits").AddComponent<DigitalCounter>().Set("_target", label).Set("_format", "0").Set("_step", 3);
        var (obj, presenter) = Presenter<CurrencyCounterPresenter>(coins);
        presenter.Set("_counter", digits);
        obj.SetActive(true);

        // At 3 a step, 60 would take 20 steps, so the full balance after one frame shows that it
        // was set without rolling.
        w.Host.RunFrames(1);
        Assert.Equal("60", label.Content);

        // The first step of 3 is taken during the write itself, giving 63 before another frame
        // runs.
        coins.Count += 6;
        Assert.Equal("63", label.Content); // a gain still rolls, a step a frame
        w.Host.RunFrames(1);
        Assert.Equal("66", label.Content);
    }

    [Theory]
    [InlineData(20, 10, 0.5f)]
    [InlineData(20, 60, 1f)] // clamped by the view
    [InlineData(0, 0, 0f)] // a start of 0 gives an undefined share, shown as empty
    public void AProgressPresenter_ShowsTheBalanceAsAShareOfTheStart_AndOnGameStartedShowsTheView(int start, int balance, float shown)
    {
        using var w = new MetaWorld(null, MetaWorld.Currency("Coins", fields: $"\"StartCount\": {start}"));
        var coins = w.Load<Currency>("Currencies/Coins");
        var viewObj = new SceneObject("View");
        var fillObj = new SceneObject("Fill");
        fillObj.Transform.SetParent(viewObj.Transform);
        var fill = fillObj.AddComponent<Image>();
        var view = viewObj.AddComponent<FloatView>().Set("_fill", fill).Set("_root", new TransformRoot().Set("_root", fillObj.Transform));
        var changes = 0;
        view.OnValueChanged.AddListener(() => changes++);
        var (obj, presenter) = Presenter<CurrencyProgressPresenter>(coins);
        presenter.Set("_progressVisualizer", view);
        obj.SetActive(true);
        w.Host.RunFrames(1);

        presenter.Hide();
        Assert.False(fillObj.ActiveSelf);
        // The balance is written while the view is hidden, so the share shown after OnGameStarted
        // must be that of the new balance, such as 10 / 20 = 0.5.
        coins.Count = balance;
        presenter.OnGameStarted();

        Assert.True(fillObj.ActiveSelf);
        Assert.Equal(shown, view.Value);
        Assert.Equal(shown, fill.FillAmount);
        // Three is expected in the 0, 0 row too, where the balance never moves, so the event does
        // not depend on the share being different.
        Assert.Equal(3, changes);
    }
}
