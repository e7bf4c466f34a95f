using Brelt.Engine;
using Brelt.Engine.Events;
using Brelt.Engine.Physics;
using Quillmoor.Modules.Sound.Runtime.Core;

namespace _Brelt.Scripts.Interactions.Fly;

/// <summary>
/// The fly's hit zone: the first collider to enter it kills the fly. It disarms itself on that first entry, so
/// a second swat does nothing (trigger calls reach disabled components, hence the flag of its own). Another fly's
/// hit zone is not a swat: two flies passing close would otherwise kill each other with nobody playing.
/// </summary>
public sealed class FlyTrigger : Behaviour
{
    private bool _isEnabled = true;

    /// <summary>Called once, when the fly is hit.</summary>
    public CallbackList OnDied = new();

    /// <summary>
    /// While set, an entry does not hit the fly: it rests on something the swat meets instead, or it is out of the
    /// swatter's reach. It stays armed for when this is cleared.
    /// </summary>
    public bool IsSheltered { get; set; }

    /// <summary>Disarms the zone without a death: a level lost some other way keeps a late touch from winning it.</summary>
    public void Disarm()
    {
        Enabled = false;
        _isEnabled = false;
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (!_isEnabled || IsSheltered || other.TryGetComponent<FlyTrigger>(out _))
            return;
        Enabled = false;
        _isEnabled = false;
        SoundPlayer.PlaySoundFx(SoundCues.Swat);
        OnDied.Invoke();
    }
}
