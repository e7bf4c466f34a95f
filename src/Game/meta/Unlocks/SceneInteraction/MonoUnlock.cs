using Brelt.Engine;
using Brelt.Engine.Events;

namespace Core.Meta.Unlocks.SceneInteraction;

/// <summary>A lock on a scene object: it starts locked or not, and tells its callbacks at creation and at every change.</summary>
public class MonoUnlock : Behaviour
{
    public bool IsLockedAtStart;

    public UnlockableCallbacks callbacks = new();

    [NonSerialized] protected bool IsLockedInternal;

    protected override void OnCreate()
    {
        IsLockedInternal = IsLockedAtStart;
        (IsLockedInternal ? callbacks.Locked : callbacks.Unlocked).Invoke();
    }

    public virtual void Unlock()
    {
        if (!IsLockedInternal)
            return;
        IsLockedInternal = false;
        callbacks.Unlocked.Invoke();
    }

    public virtual void Lock()
    {
        if (IsLockedInternal)
            return;
        IsLockedInternal = true;
        callbacks.Locked.Invoke();
    }

    public virtual bool IsLocked() => IsLockedInternal;

    /// <summary>What a lock runs: an action's <c>Fire</c>, or anything else bound in data.</summary>
    [Serializable]
    public sealed class UnlockableCallbacks
    {
        private CallbackList _locked = new();
        private CallbackList _unlocked = new();

        public CallbackList Locked => _locked;

        public CallbackList Unlocked => _unlocked;
    }
}
