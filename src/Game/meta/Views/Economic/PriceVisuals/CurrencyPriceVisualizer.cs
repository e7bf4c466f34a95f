using System.Globalization;
using Brelt.Engine;
using Brelt.Engine.UI;
using Quillmoor.Meta.Runtime.Economic.Prices.DifferentTypes;

namespace Core.UI.Economic.PriceVisuals;

/// <summary>Shows a currency price as formatted text ("x25"), coloured by whether it can be paid, with the currency's icon.</summary>
public sealed class CurrencyPriceVisualizer : PriceVisualizer<CurrencyPrice>
{
    private Text? _text;
    private string _textFormat = "x{0}";
    private Image? _icon;
    private Color _canBuyColor = new(1f, 1f, 1f, 1f);
    private Color _cannotBuyColor = new(1f, 0f, 0f, 1f);

    public override void Show(CurrencyPrice price, bool canBuy)
    {
        if (EngineObject.Exists(_text))
        {
            _text!.Content = string.Format(CultureInfo.InvariantCulture, _textFormat, price.Count);
            _text.Color = canBuy ? _canBuyColor : _cannotBuyColor;
        }
        if (EngineObject.Exists(_icon))
            _icon!.Picture = price.Currency?.ShopIcon;
    }
}
