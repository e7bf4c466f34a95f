using Brelt.Engine;

namespace Main.Levels.AdditionData;

/// <summary>A backdrop copied from a template into the active scene with its level, and destroyed when the next level comes.</summary>
[Serializable]
public sealed class Background : ILevelExtensionData
{
    public SceneObject? Template;

    [NonSerialized] private SceneObject? _instance;

    /// <summary>The copy made by the last <see cref="Apply"/>, until <see cref="Clear"/>.</summary>
    public SceneObject? Instance => _instance;

    public void Apply()
    {
        if (!EngineObject.Exists(Template))
            throw new InvalidOperationException("A level's background extra has no Template to copy.");
        _instance = SceneObject.Instantiate(Template!);
    }

    public void Clear()
    {
        EngineObject.Destroy(_instance);
        _instance = null;
    }
}
