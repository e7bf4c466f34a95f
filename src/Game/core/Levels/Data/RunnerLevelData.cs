namespace Main.Levels.Data;

/// <summary>A runner level without settings of its own. No generator builds this kind.</summary>
public sealed class RunnerLevelData : LevelDataBase
{
}
