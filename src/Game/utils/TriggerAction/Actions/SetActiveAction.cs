using Brelt.Engine;

namespace Utils.Triggers.Actions;

/// <summary>Switches a scene object on or off.</summary>
public sealed class SetActiveAction : ActionBase
{
    private SceneObject? _sceneObject;
    private bool _value;

    public override void Fire()
    {
        if (EngineObject.Exists(_sceneObject))
            _sceneObject!.SetActive(_value);
    }
}
