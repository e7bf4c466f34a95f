/*
 * Entry either finishes at once or subscribes to the observer, and exit unsubscribes, so a change
 * after leaving cannot finish the state again.
 */
using _Brelt.Scripts.Extensions;
using _Brelt.Scripts.Interactions.Blobkin;

namespace _Brelt.Scripts.States.Concrete.Blobkin;

/// <summary>Finishes as soon as the mouth counts as open (at once when it already is).</summary>
public class MouthOpenObserverState : StateBase
{
    private MouthObserver? _mouthObserver;
    [NonSerialized] private readonly Action _onStateChanged;

    public MouthOpenObserverState() => _onStateChanged = OnMouthStateChanged;

    protected override void OnEnter(TransferData? data)
    {
        var observer = this.Required(_mouthObserver, nameof(_mouthObserver));
        if (observer.IsOpened)
        {
            // The machine's callback runs inside this call, so this state's exit and the next
            // state's entry come before its own entry notification.
            Finish();
            return;
        }
        observer.OnStateChanged.AddListener(_onStateChanged);
    }

    protected override void OnExit() => _mouthObserver?.OnStateChanged.RemoveListener(_onStateChanged);

    private void OnMouthStateChanged()
    {
        if (_mouthObserver!.IsOpened)
            Finish();
    }
}
