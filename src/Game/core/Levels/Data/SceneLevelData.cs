namespace Main.Levels.Data;

/// <summary>A level that is a scene of the build list, added beside the game scene.</summary>
public sealed class SceneLevelData : LevelDataBase
{
    /// <summary>The level scene's index in the build list.</summary>
    public int BuildIndex;
}
