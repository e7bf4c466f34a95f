/*
 * Writes a currency reward's count and icon into two widgets, each filled only if it exists.
 */
using System.Globalization;
using Brelt.Engine;
using Brelt.Engine.UI;
using Quillmoor.Meta.Runtime.Economic.Rewards.DifferentTypes;
using Quillmoor.Meta.Runtime.Economic.Rewards.Interfaces;

namespace Core.UI.Economic;

/// <summary>Shows a currency reward as formatted text ("x25") and the currency's icon; other rewards change nothing.</summary>
public sealed class RewardPresentor : Behaviour
{
    private Text? _countText;
    private Image? _currencyIcon;
    private string _countTextFormat = "x{0}";

    public void UpdateView(IReward? reward)
    {
        // A null reward fails this test too, so the widgets keep whatever they displayed before.
        if (reward is not CurrencyReward currency)
            return;
        if (EngineObject.Exists(_countText))
            _countText!.Content = string.Format(CultureInfo.InvariantCulture, _countTextFormat, currency.Count);
        // A reward without a currency assigns a null picture, which replaces the icon of an
        // earlier reward.
        if (EngineObject.Exists(_currencyIcon))
            _currencyIcon!.Picture = currency.Сurrency?.ShopIcon;
    }
}
