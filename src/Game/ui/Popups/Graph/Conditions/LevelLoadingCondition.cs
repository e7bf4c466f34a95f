using Quillmoor.Core.Runtime.Levels;

namespace Core.UI.Popups.Graph.Conditions;

/// <summary>
/// True while no level can be started: none has been built yet in this run, or the level manager is loading one. A
/// graph asks it before a popup whose close starts the level, so that a tap can never start a level that is still
/// being built, nor one that the game scene has not begun to build.
/// </summary>
[Serializable]
public sealed class LevelLoadingCondition : ICondition
{
    public bool Check() => !LevelManager.IsLevelReady;
}
