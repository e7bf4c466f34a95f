using Brelt.Engine;
using Brelt.Engine.Tweening;
using Quillmoor.Modules.Utils.Behaviours;

/// <summary>
/// Bobs its object up and down by <c>_offset</c> around the height it had when enabled, at <c>_speed</c> units per
/// second, optionally after a random delay so that neighbours do not bob in step.
/// </summary>
/// <remarks>
/// The heights come from the local y and the tween drives the world y, so the bob is centred only under a parent
/// at height 0; a parent elsewhere shifts it.
/// </remarks>
public sealed class UpDownMovement : ExtendedBehaviour
{
    public enum Direction
    {
        Up = 0,
        Down = 1,
    }

    private float _offset = 1f;
    private float _speed = 1f;
    private bool _randomDelay = true;
    private float _maxDelay = 3f;
    private Direction _startDirection = Direction.Up;
    private Ease _ease = Ease.Linear;
    private float _initialPositionY;

    [NonSerialized] private Action? _moveUp;
    [NonSerialized] private Action? _moveDown;
    [NonSerialized] private Action? _startMoving;
    [NonSerialized] private Random? _random;

    protected override void OnCreate()
    {
        // Bound once: a swing ends every second or two, and each would otherwise make a new callback.
        _moveUp = MoveUp;
        _moveDown = MoveDown;
        _startMoving = StartMoving;
        // Seeded from the object, so a level plays the same way every time it is played.
        _random = new Random(StableSeed(SceneObject.Name) ^ Transform.GetSiblingIndex());
    }

    protected override void OnEnable()
    {
        _initialPositionY = Transform.LocalPosition.Y;
        if (_randomDelay)
            InvokeAtTime((float)(_random!.NextDouble() * _maxDelay), _startMoving!);
        else
            StartMoving();
    }

    protected override void OnDisable() => Transform.KillTweens();

    private void StartMoving()
    {
        if (_startDirection == Direction.Down)
            MoveDown();
        else
            MoveUp();
    }

    private void MoveUp()
    {
        var end = _initialPositionY + _offset;
        Transform.TweenPositionY(end, (end - Transform.LocalPosition.Y) / _speed).SetEase(_ease).OnComplete(_moveDown);
    }

    private void MoveDown()
    {
        var end = _initialPositionY - _offset;
        Transform.TweenPositionY(end, (Transform.LocalPosition.Y - end) / _speed).SetEase(_ease).OnComplete(_moveUp);
    }

    private static int StableSeed(string text)
    {
        var hash = 17;
        foreach (var c in text)
            hash = hash * 31 + c;
        return hash;
    }
}
