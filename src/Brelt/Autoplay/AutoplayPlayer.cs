/*
 * Turns a list of solution steps into pointer events. Begin arms the player, and each Poll then
 * works on the current step; before Begin and after the last step it does nothing. A drag spans
 * several polls: a press, moves until duration and hold have passed, then a release. The index,
 * the step's start time and the pressed flag carry the progress from poll to poll, and Next
 * advances the index and restarts the clock.
 */
using System.Numerics;
using Brelt.Engine;
using Brelt.Engine.Input;
using Brelt.Engine.Rendering;

namespace Brelt.App.Autoplay;

/// <summary>
/// Plays a level's solution through the same input a person uses: it presses, moves and releases the pointer
/// at the screen points of world positions, one event per frame, on the real clock.
/// </summary>
public sealed class AutoplayPlayer : IInputBackend
{
    private readonly IReadOnlyList<SolutionStep> _steps;
    private readonly Func<double> _now;
    /// <summary>
    /// -1 means not begun, which is neither playing nor finished.
    /// </summary>
    private int _index = -1;
    private double _stepStart;
    /// <summary>
    /// Fixed at the press, so the path stays a straight line even when the dragged object moves
    /// along with the pointer.
    /// </summary>
    private Vector3 _from;
    private bool _pressed;

    public AutoplayPlayer(IReadOnlyList<SolutionStep> steps, Func<double> realNow)
    {
        _steps = steps;
        _now = realNow;
    }

    /// <summary>
    /// With an empty list this is true as soon as Begin has set the index to 0.
    /// </summary>
    public bool Finished => _index >= _steps.Count;

    /// <summary>True from <see cref="Begin"/> until the last step has been played.</summary>
    public bool IsPlaying => _index >= 0 && !Finished;

    /// <summary>Starts the moves from the first step, at the current time.</summary>
    public void Begin()
    {
        _index = 0;
        _stepStart = _now();
        _pressed = false;
    }

    public void Poll(InputState input)
    {
        if (_index < 0 || Finished)
            return;
        var elapsed = _now() - _stepStart;
        switch (_steps[_index])
        {
            case SolutionStep.Wait wait:
                if (elapsed >= wait.Seconds)
                    Next();
                break;
            case SolutionStep.Drag drag:
                PlayDrag(input, drag, elapsed);
                break;
        }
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
        _index++;
        _stepStart = _now();
    }

    private static Vector2? ToScreen(Vector3 world)
    {
        var camera = Camera.Main;
        if (camera is null)
        {
            Log.Error("Autoplay: there is no main camera to aim with.");
            return null;
        }
        var s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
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
