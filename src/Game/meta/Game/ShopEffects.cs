using _Brelt.Scripts.Skins;
using _Brelt.Scripts.Upgrades;
using Brelt.Engine;
using Brelt.Engine.Rendering;
using Core.Game;
using Quillmoor.Core.Runtime.Levels;
using Quillmoor.Meta.Runtime.Shop.Items;
using Quillmoor.Meta.Runtime.Upgrades;

namespace _Brelt.Scripts.Shop;

/// <summary>
/// Puts what the player bought into every level as it is built: the chosen arm skin on the renderers of the dressed
/// parts, and the coin-income upgrade on the level's currency earners. A new choice or upgrade reaches the level on
/// screen at once.
/// </summary>
public sealed class ShopEffects : Behaviour
{
    /// <summary>The upgrade ladder whose <see cref="CoinIncomeUpgrade"/> records set the earners' bonus; none leaves them as they are.</summary>
    private ShopItem? _incomeUpgrade;

    [NonSerialized] private readonly List<MeshRenderer> _found = new();
    [NonSerialized] private readonly List<(MeshRenderer Renderer, Material Original)> _dressed = new();
    [NonSerialized] private readonly List<CurrencyEarner> _earners = new();
    [NonSerialized] private Action? _onLevelLoaded;
    [NonSerialized] private Action<ArmSkin>? _onChosen;
    [NonSerialized] private Action<UpgradeReward>? _onUpgraded;
    [NonSerialized] private ShopItem? _subscribed;

    protected override void OnEnable()
    {
        _onLevelLoaded ??= Apply;
        _onChosen ??= _ => DressLevel();
        _onUpgraded ??= _ => PayBonus();
        LevelManager.LevelLoaded += _onLevelLoaded;
        ArmSkinsConfig.Chosen += _onChosen;
        if (_incomeUpgrade is not null)
        {
            _incomeUpgrade.Upgraded += _onUpgraded;
            _subscribed = _incomeUpgrade;
        }
        Apply();
    }

    protected override void OnDisable()
    {
        LevelManager.LevelLoaded -= _onLevelLoaded;
        ArmSkinsConfig.Chosen -= _onChosen;
        // The shop item outlives the scene: leave no handler on it.
        if (_subscribed is not null)
            _subscribed.Upgraded -= _onUpgraded;
        _subscribed = null;
    }

    /// <summary>Takes in the level now loaded: finds its dressed parts and earners and applies both.</summary>
    public void Apply()
    {
        var skins = ArmSkinsConfig.Instance;
        _dressed.Clear();
        _found.Clear();
        Scenes.FindAll(_found, includeInactive: true);
        foreach (var renderer in _found)
            if (renderer.SharedMaterial is { } material && skins.IsDressed(material))
                _dressed.Add((renderer, material));
        _found.Clear();
        _earners.Clear();
        Scenes.FindAll(_earners, includeInactive: true);
        DressLevel();
        PayBonus();
    }

    private void DressLevel()
    {
        var skin = ArmSkinsConfig.Instance.Selected;
        foreach (var (renderer, original) in _dressed)
            if (EngineObject.Exists(renderer))
                renderer.Material = skin?.Dress(original) ?? original;
    }

    private void PayBonus()
    {
        if (_incomeUpgrade is null)
            return;
        var bonus = _incomeUpgrade.CurrentUpgrade is CoinIncomeUpgrade level ? level.BonusPercent : 0;
        foreach (var earner in _earners)
            if (EngineObject.Exists(earner))
                earner.BonusPercent = bonus;
    }
}
