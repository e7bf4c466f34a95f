using Brelt.Engine;
using Brelt.Engine.Assets;
using Main.Levels.Data;
using Quillmoor.Core.Runtime.Configs;

namespace Main.Levels.Configuration;

/// <summary>
/// The levels of the game, Configs/LevelsConfig: the tutorials, played once in order, then the main levels, played in
/// order and again from the first after the last. Also names the game scene and the interface scene.
/// </summary>
[Config("Levels", 20)]
[ConfigGroup]
public sealed class LevelsConfig : ObjectConfig<LevelsConfig>
{
    [SceneName(Required = true)]
    public string GameSceneName = "";

    [SceneName(Required = true)]
    public string UIScene = "";

    public List<LevelDataBase> Tutorial = new();

    /// <summary>At least one level.</summary>
    public List<LevelDataBase> Main = new();

    protected override void OnLoaded()
    {
        if (Main.Count == 0)
            Log.Error($"{ResourceStore.FileName(AssetPath)}: field 'Main' holds no level; the game needs at least one main level.");
    }
}
