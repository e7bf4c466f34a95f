using System.Numerics;

namespace Brelt.Engine.Input;

/// <summary>
/// Plays an <see cref="InputScript"/> into the input state: each event is posted in the first frame that reaches its
/// time, and the events due in one frame are posted in script order. Events timed in seconds and events timed in
/// frames are each walked with a cursor in their own clock's order, so a frame looks only at the events it posts
/// and the next one of each kind, however long the script.
/// </summary>
public sealed class ScriptedInput : IInputBackend
{
    private readonly InputScript _script;
    private readonly Func<double> _now;
    private readonly Func<int> _frame;
    private readonly int[] _byTime;
    private readonly int[] _byFrame;
    private int _nextTime;
    private int _nextFrame;
    private Vector2 _last;

    public ScriptedInput(InputScript script, Func<double> realNow, Func<int> frame)
    {
        _script = script;
        _now = realNow;
        _frame = frame;
        var events = script.Events;
        var byTime = new List<int>();
        var byFrame = new List<int>();
        for (var i = 0; i < events.Count; i++)
            (events[i].Time is null ? byFrame : byTime).Add(i);
        // Each kind in its own clock's order (ties in script order): what is due at a moment is then a run at
        // the cursor. The script is sorted already; this keeps the walk right whatever order it comes in.
        _byTime = [.. byTime.OrderBy(i => events[i].Time!.Value).ThenBy(static i => i)];
        _byFrame = [.. byFrame.OrderBy(i => events[i].Frame!.Value).ThenBy(static i => i)];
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

    public bool Finished => _nextTime >= _byTime.Length && _nextFrame >= _byFrame.Length;

    /// <summary>How many times a poll looked at an event, posted or not (the scale tests count them).</summary>
    internal int Looks { get; private set; }

    public void Poll(InputState input)
    {
        var now = _now() + 1e-9;
        var frame = _frame();
        var events = _script.Events;
        while (true)
        {
            var byTime = -1;
            if (_nextTime < _byTime.Length)
            {
                Looks++;
                if (events[_byTime[_nextTime]].Time!.Value <= now)
                    byTime = _byTime[_nextTime];
            }
            var byFrame = -1;
            if (_nextFrame < _byFrame.Length)
            {
                Looks++;
                if (events[_byFrame[_nextFrame]].Frame!.Value <= frame)
                    byFrame = _byFrame[_nextFrame];
            }
            if (byTime < 0 && byFrame < 0)
                return;
            // Both kinds have one due: the one earlier in the script goes first.
            int index;
            if (byFrame < 0 || (byTime >= 0 && byTime < byFrame))
            {
                index = byTime;
                _nextTime++;
            }
            else
            {
                index = byFrame;
                _nextFrame++;
            }
            var e = events[index];
            input.Post(e.Kind == InputEventKind.Scroll && e.Point.IsNone
                ? new InputEvent(e.Kind, new Vector2(float.NaN), Amount: e.Amount)
                : new InputEvent(e.Kind, Resolve(e.Point), e.Button, e.Key, e.Amount));
        }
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
