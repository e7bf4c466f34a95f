using _Brelt.Scripts.Extensions;
using _Brelt.Scripts.Interactions.Blobkin;

namespace _Brelt.Scripts.States.Concrete.Blobkin;

/// <summary>
/// Keeps the mouth's trigger live while the mouth is wide enough to eat, and finishes on the first touch.
/// The trigger's object is left as it is at exit.
/// </summary>
public class CanEatObserverState : StateBase
{
    private MouthObserver? _mouthObserver;
    private MouthCollider? _mouthCollider;
    [NonSerialized] private readonly Action _onStateChanged;
    [NonSerialized] private readonly Action _onEat;
    [NonSerialized] private bool _eatSubscribed;

    public CanEatObserverState()
    {
        _onStateChanged = OnMouthStateChanged;
        _onEat = OnEat;
    }

    protected override void OnEnter(TransferData? data)
    {
        var observer = this.Required(_mouthObserver, nameof(_mouthObserver));
        Switch(observer.CanEat);
        observer.OnStateChanged.AddListener(_onStateChanged);
    }

    protected override void OnExit()
    {
        _mouthObserver?.OnStateChanged.RemoveListener(_onStateChanged);
        Unsubscribe();
    }

    private void Switch(bool canEat)
    {
        var collider = this.Required(_mouthCollider, nameof(_mouthCollider));
        collider.SetEnabled(canEat);
        // Every change of either mouth flag arrives here while the mouth can eat (an open-flag change too): the
        // eat handler is held once, so one touch finishes the state once, never twice.
        if (canEat && !_eatSubscribed)
        {
            collider.OnEat.AddListener(_onEat);
            _eatSubscribed = true;
        }
        else if (!canEat)
        {
            Unsubscribe();
        }
    }

    private void Unsubscribe()
    {
        if (!_eatSubscribed)
            return;
        _eatSubscribed = false;
        _mouthCollider?.OnEat.RemoveListener(_onEat);
    }

    private void OnMouthStateChanged() => Switch(_mouthObserver!.CanEat);

    private void OnEat() => Finish();
}
