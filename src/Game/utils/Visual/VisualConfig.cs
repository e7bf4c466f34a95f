using Quillmoor.Core.Runtime.Configs;
using Quillmoor.Modules.Visual.Runtime.Data;

namespace Core.Visual;

/// <summary>The looks the game steps through, in order, and the one used until the player picks another.</summary>
public sealed class VisualConfig : ObjectConfig<VisualConfig>
{
    private VisualData?[] _allVisualVatiantsInGame = [];
    private VisualData? _selectedFromStart;

    public IReadOnlyList<VisualData?> AllVisualVatiantsInGame => _allVisualVatiantsInGame;

    public VisualData? SelectedFromStart => _selectedFromStart;
}
