namespace _Brelt.Scripts.States.Concrete.Blobkin;

/// <summary>A state with no work of its own that never finishes: it is there for its entry and exit notifications.</summary>
public class ShootState : StateBase
{
    protected override void OnEnter(TransferData? data)
    {
    }
}
