using _Brelt.Scripts.Extensions;
using Brelt.Engine.Events;

namespace _Brelt.Scripts.States.Concrete;

/// <summary>The usual last state: after its time it raises the notification the level data ties to the outcome; it never finishes.</summary>
public class FinalState : StateBase
{
    private Notification? _onFinal;
    private float _time;
    [NonSerialized] private readonly Action _raiseFinal;

    public FinalState() => _raiseFinal = RaiseFinal;

    protected override void OnEnter(TransferData? data) => this.DoDelayAction(_time, _raiseFinal, false);

    private void RaiseFinal() => _onFinal?.Raise();
}
