namespace Utils.Triggers.Actions;

/// <summary>Calls a callback given by code.</summary>
public sealed class CallbackAction : ActionBase
{
    [NonSerialized] private Action? _callback;

    public void Init(Action callback) => _callback = callback;

    public override void Fire() => _callback?.Invoke();
}
