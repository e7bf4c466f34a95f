using Brelt.Engine;
using Brelt.Engine.Rendering;
using Quillmoor.Core.Runtime.Player.Configuration;

namespace Main.Levels.Data;

/// <summary>An older runner level: its length, the player's settings, its pieces and its look. No generator builds this kind.</summary>
public sealed class LegacyRunnerLevelData : LevelDataBase
{
    public float distance = 50f;

    public PlayerParameters player = new();

    public ElementList LevelElements = new();

    public GameViewParameters view = new();

    /// <summary>The pieces of a runner track: the first and last, and those between, in order or shuffled.</summary>
    [Serializable]
    public sealed class ElementList
    {
        public bool randomOrder;

        public SceneObject? startElement;

        public SceneObject? finishElement;

        public List<SceneObject> gameElements = new();
    }

    /// <summary>The look of a runner level.</summary>
    [Serializable]
    public sealed class GameViewParameters
    {
        public Material? Sky;

        public global::Main.Levels.AdditionData.Fog Fog = new();
    }
}
