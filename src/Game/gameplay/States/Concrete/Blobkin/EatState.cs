using System.Numerics;
using _Brelt.Scripts.Extensions;
using Brelt.Engine;
using Brelt.Engine.Events;

namespace _Brelt.Scripts.States.Concrete.Blobkin;

/// <summary>
/// Sends the two eat points (fixed offsets from a root, taken when the state is created) to the eating body and
/// finishes after its duration of scaled game time, whether or not the eating has ended.
/// </summary>
public class EatState : StateBase
{
    private Transform? _eatLocalSpinePoint;
    private Transform? _eatLocalMouthPoint;
    private Transform? _eatPointRoot;
    private float _duration;
    private Vector3PairNotification? _onEat;
    [NonSerialized] private Vector3 _offsetSpine;
    [NonSerialized] private Vector3 _offsetMouth;
    [NonSerialized] private readonly Action _finish;

    public EatState() => _finish = Finish;

    protected override void OnCreate()
    {
        var root = this.Required(_eatPointRoot, nameof(_eatPointRoot)).Position;
        _offsetSpine = this.Required(_eatLocalSpinePoint, nameof(_eatLocalSpinePoint)).Position - root;
        _offsetMouth = this.Required(_eatLocalMouthPoint, nameof(_eatLocalMouthPoint)).Position - root;
    }

    protected override void OnEnter(TransferData? data)
    {
        var root = this.Required(_eatPointRoot, nameof(_eatPointRoot)).Position;
        _onEat?.Raise(root + _offsetSpine, root + _offsetMouth);
        this.DoDelayAction(_duration, _finish, false);
    }
}
