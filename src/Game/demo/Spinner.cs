/*
 * Adds up the degrees turned each frame; when they reach 360 it counts a turn, then invokes the
 * callback list, then raises the optional notification.
 */
using System.Numerics;
using Brelt.Engine;
using Brelt.Engine.Events;

namespace Brelt.Game.Demo;

/// <summary>Turns its object about y at the demo's speed and reports every full turn.</summary>
public sealed class Spinner : Behaviour
{
    private float _speedFactor = 1f;
    private Vector3Notification? _turned;
    private CallbackList _onTurn = new();
    [NonSerialized] private float _angle;
    [NonSerialized] private int _turns;

    public int Turns => _turns;

    public CallbackList OnTurn => _onTurn;

    protected override void OnFrame()
    {
        var config = DemoConfig.Instance;
        // Taken before this frame's step: at 90 degrees the curve is read at 0.25.
        var progress = _angle / 360f;
        var step = config.SpinSpeed * _speedFactor * config.SpeedOverTurn.Evaluate(progress) * Clock.DeltaTime;
        Transform.Rotate(new Vector3(0f, step, 0f));
        _angle += step;
        if (_angle < 360f)
            return;
        // Subtracting keeps the overshoot, so 365 degrees starts the next turn at 5.
        _angle -= 360f;
        _turns++;
        _onTurn.Invoke();
        if (Exists(_turned))
            _turned!.Raise(Transform.Position);
    }
}
