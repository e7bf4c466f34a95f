using Quillmoor.Core.Runtime.Configs;

namespace Core.Meta;

/// <summary>The meta game's switches, the period of the daily reward and the item that holds its day rewards.</summary>
public sealed class MetaGameConfig : ObjectConfig<MetaGameConfig>
{
    private bool _enableQuests = true;
    private bool _enableStickyFactor = true;
    private bool _enableSkinsShop = true;

    /// <summary>The master switch of the meta game. Default true.</summary>
    public bool EnableMetaGame { get; private set; } = true;

    public bool EnableQuests => EnableMetaGame && _enableQuests;

    public bool EnableStickyFactor => EnableMetaGame && _enableStickyFactor;

    public bool EnableSkinsShop => EnableMetaGame && _enableSkinsShop;

    /// <summary>The period of the daily reward in seconds of the wall clock. Default a day.</summary>
    public uint DelayBetweenNextRewardInSeconds { get; private set; } = 86400;

    /// <summary>The item whose products are the day rewards.</summary>
    public IRewardItem? Rewards { get; private set; }
}
