using System.Numerics;
using Brelt.Engine;
using Brelt.Engine.Events;

namespace _Brelt.Scripts.Interactions.Character;

/// <summary>
/// A sword-carrying character that loses when struck: it falls as a ragdoll, drops its sword, bleeds from its head
/// where the blow landed, and says so through its notification, which the level data connects to the outcome.
/// </summary>
public class CharacterHandler : Behaviour
{
    private LoseTrigger? _loseTrigger;
    private Transform? _head;
    private SceneObject? _bloodEffect;
    private CharacterAnimator? _animator;
    private Notification? _onLose;
    [NonSerialized] private Action<Vector3, Vector3>? _handler;

    protected override void OnCreate()
    {
        if (!Exists(_loseTrigger))
        {
            Log.Error($"The character on '{Name}' has no _loseTrigger: nothing can strike it.", this);
            return;
        }
        _handler = Lose;
        _loseTrigger!.OnLose.AddListener(_handler);
    }

    protected override void OnDestroy()
    {
        if (_handler is not null && Exists(_loseTrigger))
            _loseTrigger!.OnLose.RemoveListener(_handler);
    }

    private void Lose(Vector3 point, Vector3 direction)
    {
        if (Exists(_animator))
            _animator!.PlayDeath();
        if (Exists(_bloodEffect))
            SceneObject.Instantiate(_bloodEffect!, point, MathX.LookRotation(direction, Vector3.UnitY), _head);
        _onLose?.Raise();
    }
}
