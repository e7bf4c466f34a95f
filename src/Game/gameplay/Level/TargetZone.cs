using Brelt.Engine;
using Brelt.Engine.Events;
using Brelt.Engine.Physics;
using Quillmoor.Modules.Sound.Runtime.Configuration;
using Quillmoor.Modules.Sound.Runtime.Core;

namespace _Brelt.Scripts.Level;

/// <summary>
/// A trigger zone that raises its callbacks when a collider with the wanted tag, or one of the further tags, enters it
/// (once, unless told otherwise), and plays its sound effect, if it names one (a blade or a bar that hits the arm).
/// </summary>
public sealed class TargetZone : Behaviour
{
    private string _tag = "Hand";
    private string[] _tags = [];
    private bool _once = true;
    private CallbackList _onEnter = new();
    [SoundName]
    private string _sound = "";
    [NonSerialized] private bool _entered;

    public CallbackList OnEnter => _onEnter;

    protected override void OnTriggerBegin(Collider other)
    {
        if (!IsActiveAndEnabled || (_once && _entered) || !Wanted(other.SceneObject.Tag))
            return;
        _entered = true;
        SoundPlayer.PlaySoundFx(_sound);
        _onEnter.Invoke();
    }

    private bool Wanted(string tag) => tag == _tag || Array.IndexOf(_tags, tag) >= 0;
}
