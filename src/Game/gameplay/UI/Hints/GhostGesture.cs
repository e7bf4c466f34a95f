using System.Numerics;
using Brelt.Engine;

namespace _Brelt.Scripts.UI.Hints;

/// <summary>What one move of a ghost gesture does with the hand.</summary>
public enum GhostMoveKind
{
    /// <summary>Puts the finger down at <see cref="GhostMove.To"/> (relative to the joint) and keeps it there.</summary>
    Press,

    /// <summary>Slides the pressed finger from where it is to <see cref="GhostMove.To"/>.</summary>
    DragTo,

    /// <summary>Stays as it is.</summary>
    Hold,

    /// <summary>Lifts the finger where it is.</summary>
    Release,
}

/// <summary>One move of a ghost gesture: a world-space offset from the joint and how long the move lasts.</summary>
[Serializable]
public sealed class GhostMove
{
    public GhostMoveKind Kind;

    /// <summary>World units from the joint; read by <see cref="GhostMoveKind.Press"/> and <see cref="GhostMoveKind.DragTo"/>.</summary>
    public Vector3 To;

    /// <summary>Seconds of real time.</summary>
    public float Duration;
}

/// <summary>
/// Where the ghost hand is at a moment of its gesture, relative to the joint, whether its finger is down, and where that
/// press began (so a drag can be drawn from there).
/// </summary>
public readonly record struct GhostPose(Vector3 Offset, bool Pressed, Vector3 PressedAt);

/// <summary>A gesture as a loop: the moves one after another, starting over at the joint once the last one ends.</summary>
public static class GhostGesture
{
    /// <summary>The length of one loop in seconds.</summary>
    public static float Period(IReadOnlyList<GhostMove> moves)
    {
        var period = 0f;
        for (var i = 0; i < moves.Count; i++)
            period += moves[i].Duration;
        return period;
    }

    /// <summary>The pose <paramref name="time"/> seconds into the loop (wrapped by the period, so any time works).</summary>
    public static GhostPose Sample(IReadOnlyList<GhostMove> moves, float time)
    {
        var period = Period(moves);
        if (!(period > 0f))
            return default;
        var t = time % period;
        if (t < 0f)
            t += period;
        var offset = Vector3.Zero;
        var pressedAt = Vector3.Zero;
        var pressed = false;
        for (var i = 0; i < moves.Count; i++)
        {
            var move = moves[i];
            var inside = t < move.Duration;
            switch (move.Kind)
            {
                case GhostMoveKind.Press:
                    offset = move.To;
                    pressedAt = move.To;
                    pressed = true;
                    break;
                case GhostMoveKind.DragTo:
                    pressed = true;
                    if (inside)
                    {
                        var u = MathX.Clamp01(t / move.Duration);
                        // Eased at both ends, as a hand starts and stops.
                        return new GhostPose(Vector3.Lerp(offset, move.To, u * u * (3f - 2f * u)), true, pressedAt);
                    }
                    offset = move.To;
                    break;
                case GhostMoveKind.Release:
                    pressed = false;
                    break;
            }
            if (inside)
                break;
            t -= move.Duration;
        }
        return new GhostPose(offset, pressed, pressedAt);
    }

    /// <summary>
    /// What is wrong with a gesture as level data (no moves, a missing move, a negative or non-finite duration, no
    /// time at all), naming the field; null when it can be played.
    /// </summary>
    public static string? Problem(IReadOnlyList<GhostMove?>? moves, string field)
    {
        if (moves is null || moves.Count == 0)
            return $"{field} has no moves";
        for (var i = 0; i < moves.Count; i++)
        {
            if (moves[i] is not { } move)
                return $"{field}[{i}] is empty";
            if (!float.IsFinite(move.Duration) || move.Duration < 0f)
                return $"{field}[{i}].Duration is {move.Duration}, not a number of seconds from 0 up";
            if (!float.IsFinite(move.To.X) || !float.IsFinite(move.To.Y) || !float.IsFinite(move.To.Z))
                return $"{field}[{i}].To is not a finite point";
        }
        return Period(moves!) > 0f ? null : $"{field} lasts no time (every Duration is 0)";
    }
}
