/*
 * Passes its reference straight to the engine's destroy call, without going through Require.
 */
using Brelt.Engine;

namespace Utils.Triggers.Actions;

/// <summary>Destroys one scene object.</summary>
public sealed class DestroyObjectAction : ActionBase
{
    private SceneObject? _sceneObject;

    public override void Fire() => EngineObject.Destroy(_sceneObject);
}
