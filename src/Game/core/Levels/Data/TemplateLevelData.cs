using Quillmoor.Core.Runtime.Levels;

namespace Main.Levels.Data;

/// <summary>A level named by a direct reference to its template. No generator builds this kind.</summary>
public sealed class TemplateLevelData : LevelDataBase
{
    public LevelBase? Template;
}
