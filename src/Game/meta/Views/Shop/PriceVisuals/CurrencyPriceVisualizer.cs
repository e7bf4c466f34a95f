/*
 * Fills a price's text and icon in two independent, optional widgets. Callers ask CanShowPrice
 * first and call Show only when it returns true.
 */
using System.Globalization;
using Brelt.Engine;
using Brelt.Engine.UI;
using Quillmoor.Meta.Runtime.Economic.Prices.DifferentTypes;
using Quillmoor.Meta.Runtime.Economic.Prices.Interfaces;

namespace Quillmoor.Meta.Usage.Shop.Scripts.Shop.PriceVisuals;

/// <summary>Shows a currency price as its bare number, coloured by whether it can be paid, with the currency's icon.</summary>
public sealed class CurrencyPriceVisualizer : PriceVisualizerBase
{
    private Text? _text;
    private Image? _icon;
    private Color _canBuyColor = new(1f, 1f, 1f, 1f);
    private Color _cannotBuyColor = new(1f, 0f, 0f, 1f);

    public override bool CanShowPrice(IPrice? price) => price is CurrencyPrice;

    public override void Show(IPrice? price, bool canBuy)
    {
        // Another price kind throws InvalidCastException here, while null passes the cast and
        // fails only when a member is read.
        var currencyPrice = (CurrencyPrice)price!;
        if (EngineObject.Exists(_text))
        {
            _text!.Content = currencyPrice.Count.ToString(CultureInfo.InvariantCulture);
            // Affordability changes the colour alone; the number is written either way.
            _text.Color = canBuy ? _canBuyColor : _cannotBuyColor;
        }
        if (EngineObject.Exists(_icon))
            _icon!.Picture = currencyPrice.Currency?.ShopIcon;
    }
}
