using Brelt.Engine;

namespace Quillmoor.Core.Runtime.Levels;

/// <summary>
/// A level copied from its template, with every part it was built with: removing it removes also what it let go of
/// in play (a dropped slipper now at the scene's root), so nothing of one copy is left to touch in the next.
/// </summary>
public sealed class BuiltLevel
{
    private readonly List<Transform> _parts = new();

    /// <summary>The level built last, until it is removed.</summary>
    public LevelBase? Level { get; private set; }

    /// <summary>Copies <paramref name="template"/> into the active scene and initialises it.</summary>
    public LevelBase Build(LevelBase template)
    {
        var level = SceneObject.Instantiate(template);
        Level = level;
        level.Init();
        _parts.Clear();
        level.SceneObject.GetComponentsInChildren(_parts, includeInactive: true);
        return level;
    }

    /// <summary>Removes the level and its parts; the engine removes the objects at the end of this frame.</summary>
    public void Remove()
    {
        if (EngineObject.Exists(Level))
        {
            var root = Level!.Transform;
            EngineObject.Destroy(root.SceneObject);
            foreach (var part in _parts)
                if (EngineObject.Exists(part) && !ReferenceEquals(part.Root, root))
                    EngineObject.Destroy(part.SceneObject);
        }
        _parts.Clear();
        Level = null;
    }
}
