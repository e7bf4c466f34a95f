using Quillmoor.Core.Runtime.Levels;

namespace Core.UI.Popups.Graph.Conditions;

/// <summary>
/// True while the level manager loads a level. A graph asks it before a popup whose close starts the level, so that
/// a tap can never start a level that is still being built.
/// </summary>
[Serializable]
public sealed class LevelLoadingCondition : ICondition
{
    public bool Check() => LevelManager.IsLoading;
}
