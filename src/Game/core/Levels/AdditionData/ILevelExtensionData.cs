namespace Main.Levels.AdditionData;

/// <summary>A per-level extra (a background, the fog, the sky): applied once its level exists, cleared when the next one does.</summary>
public interface ILevelExtensionData
{
    void Apply();

    void Clear();
}
