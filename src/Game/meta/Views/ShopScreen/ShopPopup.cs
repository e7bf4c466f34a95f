using System.Globalization;
using Brelt.Engine;
using Brelt.Engine.UI;
using Quillmoor.Meta.Runtime.Economic.Currencies;
using Quillmoor.UI.Popups.Abstract;

namespace _Brelt.Scripts.Shop;

/// <summary>The shop: the coin balance over two tabs, the arm's skins and the upgrades, kept in step with the balance.</summary>
public sealed class ShopPopup : Popup
{
    private Currency? _coins;
    private Text? _balance;
    private string _balanceFormat = "{0}";
    [NonSerialized] private readonly List<ShopSkinTile> _skinTiles = new();
    [NonSerialized] private readonly List<ShopUpgradeTile> _upgradeTiles = new();
    [NonSerialized] private Currency.CurrencyDifferentChange? _onCoins;
    [NonSerialized] private Currency? _subscribed;

    public IReadOnlyList<ShopSkinTile> SkinTiles => _skinTiles;

    public IReadOnlyList<ShopUpgradeTile> UpgradeTiles => _upgradeTiles;

    protected override void OnAwake()
    {
        SceneObject.GetComponentsInChildren(_skinTiles, includeInactive: true);
        SceneObject.GetComponentsInChildren(_upgradeTiles, includeInactive: true);
    }

    protected override void OnStart() => Refresh();

    protected override void OnEnable()
    {
        if (_coins is null)
            return;
        _onCoins ??= _ => Refresh();
        _coins.CountChanged += _onCoins;
        _subscribed = _coins;
    }

    protected override void OnDisable()
    {
        // The currency outlives the popup: leave no handler on it.
        if (_subscribed is not null)
            _subscribed.CountChanged -= _onCoins;
        _subscribed = null;
    }

    /// <summary>Shows the balance and every tile as they stand now.</summary>
    public void Refresh()
    {
        if (EngineObject.Exists(_balance) && _coins is not null)
            _balance!.Content = string.Format(CultureInfo.InvariantCulture, _balanceFormat, _coins.Count);
        foreach (var tile in _skinTiles)
            tile.Refresh();
        foreach (var tile in _upgradeTiles)
            tile.Refresh();
    }
}
