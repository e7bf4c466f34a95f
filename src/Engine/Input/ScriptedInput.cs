using System.Numerics;

namespace Brelt.Engine.Input;

/// <summary>Plays an <see cref="InputScript"/> into the input state: each event is posted in the first frame that reaches its time.</summary>
public sealed class ScriptedInput : IInputBackend
{
    private readonly InputScript _script;
    private readonly Func<double> _now;
    private readonly Func<int> _frame;
    private readonly bool[] _posted;
    private int _firstPending;
    private Vector2 _last;

    public ScriptedInput(InputScript script, Func<double> realNow, Func<int> frame)
    {
        _script = script;
        _now = realNow;
        _frame = frame;
        _posted = new bool[script.Events.Count];
    }

    /// <summary>Turns a world point into window pixels; by default through the main camera.</summary>
    public static Func<Vector3, Vector2?> WorldToScreen { get; set; } = MainCameraPoint;

    private static Vector2? MainCameraPoint(Vector3 world)
    {
        if (Rendering.Camera.Main is not { } camera)
            return null;
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    public bool Finished => _firstPending >= _script.Events.Count;

    public void Poll(InputState input)
    {
        var now = _now() + 1e-9;
        var frame = _frame();
        var events = _script.Events;
        for (var i = _firstPending; i < events.Count; i++)
        {
            if (_posted[i])
                continue;
            var e = events[i];
            var due = e.Time is { } t ? t <= now : e.Frame <= frame;
            if (!due)
                continue;
            _posted[i] = true;
            input.Post(new InputEvent(e.Kind, Resolve(e.Point), e.Button, e.Key));
        }
        while (_firstPending < events.Count && _posted[_firstPending])
            _firstPending++;
    }

    private Vector2 Resolve(ScriptPoint p)
    {
        if (p.IsNone)
            return _last;
        if (p.IsWorld)
        {
            var screen = WorldToScreen(p.Value);
            if (screen is null)
            {
                Log.Error($"The input script names a world point {p.Value} but no camera can place it on screen.");
                return _last;
            }
            return _last = screen.Value;
        }
        return _last = new Vector2(p.Value.X, p.Value.Y);
    }
}
