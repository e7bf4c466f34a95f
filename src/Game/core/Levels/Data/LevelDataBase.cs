using Brelt.Engine;
using Brelt.Engine.Assets;
using Main.Levels.AdditionData;

namespace Main.Levels.Data;

/// <summary>
/// What the level manager hands to a level generator: one asset per level, of the kind its generator builds, with
/// the level's extras (background, fog, sky), applied once the level exists.
/// </summary>
public abstract class LevelDataBase : DataAsset
{
    public List<AdditionData> AdditionsData = new();

    /// <summary>One extra of a level: a polymorphic reference chosen in the asset.</summary>
    [Serializable]
    public sealed class AdditionData
    {
        public ILevelExtensionData? ExtensionData;
    }

    protected override void OnLoaded()
    {
        // An entry without its extra is skipped when the level is built; say so now, naming the file.
        for (var i = 0; i < AdditionsData.Count; i++)
            if (AdditionsData[i]?.ExtensionData is null)
                Log.Error($"{ResourceStore.FileName(AssetPath)}: field 'AdditionsData[{i}]' has no ExtensionData; the entry is skipped.");
    }
}
