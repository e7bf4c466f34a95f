using Quillmoor.Core.Runtime.Configs;

namespace Quillmoor.Meta.Runtime.Economic.Currencies;

/// <summary>The currencies the game uses (the run report lists their balances).</summary>
public sealed class CurrencyConfig : ObjectConfig<CurrencyConfig>
{
    private List<Currency> _usedInGame = new();

    public IReadOnlyList<Currency> UsedInGame => _usedInGame;
}
