/*
 * Hands each array entry to the engine's destroy call in index order; an empty array does nothing.
 */
using Brelt.Engine;

namespace Utils.Triggers.Actions;

/// <summary>Destroys several scene objects, in order.</summary>
public sealed class DestroyObjectsAction : ActionBase
{
    private SceneObject?[] _sceneObjects = [];

    public override void Fire()
    {
        foreach (var sceneObject in _sceneObjects)
            EngineObject.Destroy(sceneObject);
    }
}
