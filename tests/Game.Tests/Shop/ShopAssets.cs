/*
 * Builds the asset records of the shop tests as JSON text, from the inside out: a price or reward
 * goes into Product, that into Item, and World puts the finished items into a MetaWorld beside two
 * currencies.
 */
using Brelt.Game.Tests.Meta;

namespace Brelt.Game.Tests.Shop;

/// <summary>JSON of the price, reward and shop item records that the shop tests write as assets.</summary>
internal static class ShopAssets
{
    /// <summary>
    /// Each "$type" must be the full name of the runtime type, so moving a price or reward type to
    /// another namespace means changing these prefixes.
    /// </summary>
    public const string Prices = "Quillmoor.Meta.Runtime.Economic.Prices.DifferentTypes.";
    public const string Rewards = "Quillmoor.Meta.Runtime.Economic.Rewards.DifferentTypes.";

    /// <summary>
    /// In these raw strings a single brace is JSON and a doubled one inserts a value.
    /// </summary>
    public static string FreePrice => $$"""{ "$type": "{{Prices}}Free" }""";

    public static string Coins(int count, string currency = "Coins") =>
        $$"""{ "$type": "{{Prices}}CurrencyPrice", "Currency": { "$asset": "Currencies/{{currency}}" }, "Count": {{count}} }""";

    /// <summary>
    /// With null the member is left out altogether, so the record keeps its type's own default.
    /// </summary>
    public static string Wins(int? required) => required is { } r
        ? $$"""{ "$type": "{{Prices}}GameProgressionPrice", "_requiresVictories": {{r}} }"""
        : $$"""{ "$type": "{{Prices}}GameProgressionPrice" }""";

    public static string All(params string[] prices) =>
        $$"""{ "$type": "{{Prices}}MultiplePrice", "_prices": [ {{string.Join(", ", prices)}} ] }""";

    /// <summary>
    /// The first letter of the reward's "Сurrency" key is a Cyrillic letter, as in the member of
    /// CurrencyReward, while the price above uses a Latin C. Retyping the key would name another
    /// member.
    /// </summary>
    public static string CoinReward(int count, string currency = "Coins") =>
        $$"""{ "$type": "{{Rewards}}CurrencyReward", "Сurrency": { "$asset": "Currencies/{{currency}}" }, "Count": {{count}} }""";

    public static string Product(string price, string? reward = null) =>
        reward is null ? $$"""{ "_price": {{price}} }""" : $$"""{ "_price": {{price}}, "_reward": {{reward}} }""";

    /// <summary>A shop item asset under "Shop/" + <paramref name="name"/> with the given members.</summary>
    public static (string, string) Item(string name, string members) =>
        ("Shop/" + name, $$"""{ "$type": "Quillmoor.Meta.Runtime.Shop.Items.ShopItem", {{members}} }""");

    /// <summary>
    /// The given assets come last, and ShopViewsTests counts on its own "Currencies/Coins"
    /// replacing the plain one listed here.
    /// </summary>
    public static MetaWorld World(params (string, string)[] assets) =>
        new(null, [MetaWorld.Currency("Coins"), MetaWorld.Currency("Gems"), .. assets]);
}
