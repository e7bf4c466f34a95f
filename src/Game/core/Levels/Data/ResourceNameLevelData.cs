namespace Main.Levels.Data;

/// <summary>A level built from the level template "Levels/" + <see cref="TemplateName"/> of the resource store.</summary>
public sealed class ResourceNameLevelData : LevelDataBase
{
    public string TemplateName = "";
}
