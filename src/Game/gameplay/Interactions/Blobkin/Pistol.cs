using _Brelt.Scripts.Extensions;
using _Brelt.Scripts.Extensions.Data;
using Brelt.Engine;
using Quillmoor.Modules.Sound.Runtime.Core;

namespace _Brelt.Scripts.Interactions.Blobkin;

/// <summary>The pistol of the shooting levels: shown when it shoots, it turns toward its target.</summary>
public class Pistol : Behaviour
{
    private const float RotateLookAtSpeed = 100f;

    private Transform? _target;
    [NonSerialized] private readonly MoveInfo _moveInfo = new();

    /// <summary>Shows the pistol and turns it toward the target's current position; nothing follows the turn here.</summary>
    public void Shoot()
    {
        SceneObject.SetActive(true);
        SoundPlayer.PlaySoundFx(SoundCues.Shot);
        _moveInfo.LookAtPoint = this.Required(_target, nameof(_target)).Position;
        _moveInfo.RotateLookAtSpeed = RotateLookAtSpeed;
        Transform.RotateToPoint(this, _moveInfo);
    }
}
