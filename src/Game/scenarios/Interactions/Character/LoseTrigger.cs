using System.Numerics;
using Brelt.Engine;
using Brelt.Engine.Events;
using Brelt.Engine.Physics;
using Quillmoor.Modules.Sound.Runtime.Core;

namespace _Brelt.Scripts.Interactions.Character;

/// <summary>
/// The character's hit zone: the first collider to enter it strikes the character, reported with the point of the
/// striking collider's bounds nearest to the zone and the direction from the zone to that point. It fires once.
/// </summary>
public class LoseTrigger : Behaviour
{
    private bool _isEnabled = true;
    private CallbackList<Vector3, Vector3> _onLose = new();

    /// <summary>Raised with the hit point and the hit direction.</summary>
    public CallbackList<Vector3, Vector3> OnLose => _onLose;

    /// <summary>Whether the zone still waits for its blow.</summary>
    public bool IsEnabled => _isEnabled;

    protected override void OnTriggerBegin(Collider other)
    {
        if (!_isEnabled)
            return;
        Enabled = false;
        _isEnabled = false;
        SoundPlayer.PlaySoundFx(SoundCues.Hit);
        var position = Transform.Position;
        var point = other.ClosestPointOnBounds(position);
        _onLose.Invoke(point, point - position);
    }
}
