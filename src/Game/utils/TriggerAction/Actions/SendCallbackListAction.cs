using Brelt.Engine.Events;

namespace Utils.Triggers.Actions;

/// <summary>Runs a callback list that the level fills: the bridge from trigger actions to any public operation.</summary>
public sealed class SendCallbackListAction : ActionBase
{
    private CallbackList _onFire = new();

    public CallbackList OnFire => _onFire;

    public override void Fire() => _onFire.Invoke();
}
