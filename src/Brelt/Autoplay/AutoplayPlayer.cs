using System.Numerics;
using Brelt.Engine;
using Brelt.Engine.Input;
using Brelt.Engine.Rendering;

namespace Brelt.App.Autoplay;

/// <summary>
/// Plays a level's solution through the same input a person uses: it presses, moves and releases the pointer
/// at the screen points of world positions, one event per frame, on the real clock. An offset shifts the whole play
/// in time and on screen, so tests can show that a level leaves a person room to spare.
/// </summary>
public sealed class AutoplayPlayer : IInputBackend
{
    private readonly IReadOnlyList<SolutionStep> _steps;
    private readonly Func<double> _now;
    private readonly PlayOffset _offset;
    private int _index = -1;
    private double _stepStart;
    private Vector3 _from;
    private bool _pressed;
    private double _pressedAt;
    private double _lead;

    public AutoplayPlayer(IReadOnlyList<SolutionStep> steps, Func<double> realNow, PlayOffset offset = default)
    {
        _steps = steps;
        _now = realNow;
        _offset = offset;
    }

    /// <summary>
    /// With an empty list this is true as soon as Begin has set the index to 0.
    /// </summary>
    public bool Finished => _index >= _steps.Count;

    /// <summary>True from <see cref="Begin"/> until the last step has been played.</summary>
    public bool IsPlaying => _index >= 0 && !Finished;

    /// <summary>
    /// Starts the moves from the first step, at the current time moved by the offset's seconds: a later play waits
    /// that much before its first step; an earlier one is taken as begun that much before now, so its leading waits
    /// are used up first and what is left of the lead is already spent of the next step (a move is joined where it
    /// would be by then, pressed at its start).
    /// </summary>
    public void Begin()
    {
        _index = 0;
        _pressed = false;
        double lead = -_offset.Seconds;
        while (lead > 0 && _index < _steps.Count && _steps[_index] is SolutionStep.Wait wait && wait.Seconds <= lead)
        {
            lead -= wait.Seconds;
            _index++;
        }
        _stepStart = _now() - lead;
        _lead = Math.Max(0, lead);
    }

    public void Poll(InputState input)
    {
        if (_index < 0 || Finished)
            return;
        var elapsed = _now() - _stepStart;
        if (elapsed < 0)
            return;
        switch (_steps[_index])
        {
            case SolutionStep.Wait wait:
                if (elapsed >= wait.Seconds)
                    Next();
                break;
            case SolutionStep.Drag drag:
                PlayDrag(input, drag, elapsed);
                break;
            case SolutionStep.Path path:
                PlayPath(input, path);
                break;
        }
    }

    /// <summary>
    /// A path's times count from its press, which comes on the step's first frame (joined part way when the play began
    /// early). The press frame also takes a point at time 0, and a path that ends there its release, as a tap would.
    /// </summary>
    private void PlayPath(InputState input, SolutionStep.Path path)
    {
        if (!_pressed)
        {
            var start = path.From ?? FindPosition(path.ObjectName!);
            if (start is null)
            {
                Log.Error($"Autoplay: no object named '{path.ObjectName}' to drag.");
                Next();
                return;
            }
            _from = start.Value;
            if (ToScreen(_from) is not { } down)
            {
                Next();
                return;
            }
            input.PostPointerDown(down);
            _pressed = true;
            _pressedAt = _now() - _lead;
            if (_lead <= 0 && path.Points[0].Time > SolutionStep.Path.TimeTolerance)
                return;
        }
        var elapsed = _now() - _pressedAt;
        if (ToScreen(path.At(elapsed, _from)) is not { } p)
        {
            Next();
            return;
        }
        if (elapsed < path.Length - SolutionStep.Path.TimeTolerance)
        {
            input.PostPointerMove(p);
            return;
        }
        input.PostPointerUp(p);
        _pressed = false;
        Next();
    }

    private void PlayDrag(InputState input, SolutionStep.Drag drag, double elapsed)
    {
        if (!_pressed)
        {
            // A given world point wins; otherwise the name is looked up now, at the press, so it
            // finds where the object is at that moment.
            var start = drag.From ?? FindPosition(drag.ObjectName!);
            if (start is null)
            {
                Log.Error($"Autoplay: no object named '{drag.ObjectName}' to drag.");
                Next();
                return;
            }
            _from = start.Value;
            if (ToScreen(_from) is not { } down)
            {
                Next();
                return;
            }
            input.PostPointerDown(down);
            _pressed = true;
            return;
        }
        // A zero duration jumps straight to the target and avoids dividing by zero. With duration
        // 0.5 and hold 0.1, 0.25 s gives t = 0.5, 0.55 s gives 1 with moves still posted, and from
        // 0.6 s the pointer is released.
        var t = drag.Duration <= 0 ? 1f : (float)Math.Min(1.0, elapsed / drag.Duration);
        if (ToScreen(Vector3.Lerp(_from, drag.To, t)) is not { } p)
        {
            Next();
            return;
        }
        if (elapsed < drag.Duration + drag.Hold)
        {
            input.PostPointerMove(p);
            return;
        }
        input.PostPointerUp(p);
        _pressed = false;
        Next();
    }

    private void Next()
    {
        _lead = 0;
        _index++;
        _stepStart = _now();
    }

    private Vector2? ToScreen(Vector3 world)
    {
        var camera = Camera.Main;
        if (camera is null)
        {
            Log.Error("Autoplay: there is no main camera to aim with.");
            return null;
        }
        var s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y) + _offset.Pixels;
    }

    private static Vector3? FindPosition(string name)
    {
        var scenes = EngineHost.Current.Scenes;
        for (var i = 0; i < scenes.LoadedCount; i++)
            foreach (var root in scenes.GetLoaded(i).RootObjects)
                if (Find(root.Transform, name) is { } t)
                    return t.Position;
        return null;
    }

    /// <summary>
    /// Searches depth first, a parent before its children. An inactive object is passed over, but
    /// the search still goes on below it.
    /// </summary>
    private static Transform? Find(Transform t, string name)
    {
        if (!t.IsAlive)
            return null;
        if (t.SceneObject.Name == name && t.SceneObject.ActiveInHierarchy)
            return t;
        for (var i = 0; i < t.ChildCount; i++)
            if (Find(t.GetChild(i), name) is { } found)
                return found;
        return null;
    }
}

/// <summary>
/// A shift of a whole solution play: <see cref="Seconds"/> on the clock (positive later, negative earlier; see
/// <see cref="AutoplayPlayer.Begin"/>) and <see cref="Pixels"/> added to every screen point a move presses, passes and
/// releases at (x to the right, y down), after its world point was placed on screen.
/// </summary>
public readonly record struct PlayOffset(float Seconds, Vector2 Pixels)
{
    public override string ToString() =>
        FormattableString.Invariant($"{Seconds:+0.##;-0.##;0} s, ({Pixels.X:0.##}, {Pixels.Y:0.##}) px");
}
