using System.Numerics;
using Brelt.Engine.Animation;

namespace Brelt.Engine.Tweening;

/// <summary>
/// The state of one running tween. Pooled by <see cref="TweenSystem"/>: a <see cref="TweenHandle"/> is valid only
/// while its version matches, so a handle kept after the tween ended never reaches the object's next use.
/// </summary>
internal sealed class TweenCore
{
    internal int Version;
    internal bool Alive;
    internal TweenSystem? System;

    internal TweenKind Kind;
    internal object? Target;
    internal EngineObject? Owner;
    internal Transform? Transform;
    internal IAlphaTarget? AlphaTarget;
    internal IColorTarget? ColorTarget;
    internal Func<float>? Getter;
    internal Action<float>? Setter;

    internal Vector4 From;
    internal Vector4 To;
    internal Quaternion FromRotation;
    internal Quaternion ToRotation;
    internal Vector3 Punch;
    internal int Vibrato;
    internal float Elasticity;

    internal float Duration;
    internal float DelayLeft;
    internal float Elapsed;
    internal int Loops;
    internal int LoopsDone;
    internal LoopKind LoopKind;
    internal Ease Ease;
    internal Curve? Curve;
    internal TweenClock Clock;
    internal bool Started;
    internal int CreatedFrame;
    internal bool Paused;
    internal Action? Completed;

    internal void Reset(TweenSystem system, TweenKind kind, object target, EngineObject? owner, float duration)
    {
        System = system;
        Alive = true;
        Kind = kind;
        Target = target;
        Owner = owner;
        Duration = float.IsNaN(duration) || duration < 0f ? 0f : duration;
        DelayLeft = 0f;
        Elapsed = 0f;
        Loops = 1;
        LoopsDone = 0;
        LoopKind = LoopKind.Restart;
        Ease = kind == TweenKind.PunchLocalScale ? Ease.Linear : Easing.Default;
        Curve = null;
        Clock = TweenClock.Scaled;
        Started = false;
        Paused = false;
        CreatedFrame = system.Host.Time.FrameCount;
    }

    /// <summary>Drops every reference so a pooled tween keeps nothing alive.</summary>
    internal void Clear()
    {
        Target = null;
        Owner = null;
        Transform = null;
        AlphaTarget = null;
        ColorTarget = null;
        Getter = null;
        Setter = null;
        Curve = null;
        Completed = null;
    }

    internal bool TargetGone => Owner is not null && Owner.DestroyedFlag;

    /// <summary>Moves the tween on by this frame's time; false once it has ended (finished, killed or orphaned).</summary>
    internal bool Advance(float scaledDelta, float realDelta, int frame)
    {
        if (!Alive)
            return false;
        if (TargetGone)
        {
            EndQuietly();
            return false;
        }
        if (Paused)
            return true;
        // The clock starts when the tween is created: the frame it was created in has already been lived.
        var dt = frame == CreatedFrame ? 0f : Clock == TweenClock.Real ? realDelta : scaledDelta;
        if (DelayLeft > 0f)
        {
            DelayLeft -= dt;
            if (DelayLeft > 0f)
                return true;
            dt = -DelayLeft;
            DelayLeft = 0f;
        }
        if (!Started)
            Begin();
        Elapsed += dt;
        if (Duration <= 0f || Elapsed >= Duration)
        {
            if (Duration <= 0f)
            {
                Finish();
                return false;
            }
            // Whole loops passed in this step, counted at once: a tiny duration must not spin the frame.
            var passed = Math.Floor((double)Elapsed / Duration);
            if (Loops >= 0 && LoopsDone + passed >= Loops)
            {
                Finish();
                return false;
            }
            LoopsDone = unchecked(LoopsDone + (int)Math.Min(passed, int.MaxValue - 1));
            Elapsed = (float)(Elapsed - passed * Duration);
            if (!(Elapsed >= 0f) || Elapsed >= Duration)
                Elapsed = 0f;
        }
        Apply(Elapsed / Duration, LoopsDone);
        return Alive;
    }

    /// <summary>Ends the tween; with <paramref name="complete"/> it jumps to its end value and calls its completion first.</summary>
    internal void Kill(bool complete)
    {
        if (!Alive)
            return;
        if (complete && !TargetGone)
        {
            if (!Started)
                Begin();
            Finish();
        }
        else
        {
            EndQuietly();
        }
    }

    /// <summary>Jumps to <paramref name="seconds"/> of play (loops included, delay skipped); at or past the end it completes.</summary>
    internal void Seek(float seconds)
    {
        if (!Alive)
            return;
        if (TargetGone)
        {
            EndQuietly();
            return;
        }
        DelayLeft = 0f;
        if (!Started)
            Begin();
        var at = float.IsNaN(seconds) || seconds < 0f ? 0d : seconds;
        var loop = Duration <= 0f ? double.PositiveInfinity : Math.Floor(at / Duration);
        if (Duration <= 0f || (Loops >= 0 && loop >= Loops))
        {
            Finish();
            return;
        }
        LoopsDone = (int)Math.Min(loop, int.MaxValue - 1);
        Elapsed = (float)(at - loop * Duration);
        Apply(Elapsed / Duration, LoopsDone);
    }

    /// <summary>Reads the start values: the moment the tween starts is the moment its delay ends.</summary>
    private void Begin()
    {
        Started = true;
        var t = Transform;
        switch (Kind)
        {
            case TweenKind.Position:
                From = new Vector4(t!.Position, 0f);
                break;
            case TweenKind.LocalPosition:
                From = new Vector4(t!.LocalPosition, 0f);
                break;
            case TweenKind.PositionY:
                From.X = t!.Position.Y;
                break;
            case TweenKind.Rotation:
                FromRotation = t!.Rotation;
                if (Quaternion.Dot(FromRotation, ToRotation) < 0f)
                    ToRotation = -ToRotation;
                break;
            case TweenKind.LocalRotation:
                FromRotation = t!.LocalRotation;
                if (Quaternion.Dot(FromRotation, ToRotation) < 0f)
                    ToRotation = -ToRotation;
                break;
            case TweenKind.RotationEuler:
                From = new Vector4(t!.EulerAngles, 0f);
                break;
            case TweenKind.LocalRotationEuler:
                From = new Vector4(t!.LocalEulerAngles, 0f);
                break;
            case TweenKind.LocalScale:
            case TweenKind.PunchLocalScale:
                From = new Vector4(t!.LocalScale, 0f);
                break;
            case TweenKind.Alpha:
                From.X = AlphaTarget!.Alpha;
                break;
            case TweenKind.Color:
                var c = ColorTarget!.Color;
                From = new Vector4(c.R, c.G, c.B, c.A);
                break;
            case TweenKind.Value:
                From.X = Getter!();
                break;
        }
    }

    private void Finish()
    {
        var lastLoop = Loops < 0 ? 0 : Math.Max(0, Loops - 1);
        // The end of the last loop: backward loops of a back-and-forth tween end at the start value.
        Apply(1f, lastLoop);
        var callback = Completed;
        EndQuietly();
        if (callback is null)
            return;
        try
        {
            callback();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, Owner);
        }
    }

    private void EndQuietly()
    {
        Alive = false;
        Version++;
        Paused = false;
    }

    private void Apply(float linear, int loop)
    {
        if (LoopKind == LoopKind.BackAndForth && (loop & 1) == 1)
            linear = 1f - linear;
        float k;
        if (Curve is { } curve)
        {
            var end = curve.LastKeyTime;
            k = curve.Evaluate(end > 0f ? linear * end : linear);
        }
        else
        {
            k = Easing.Evaluate(Ease, linear);
        }

        var t = Transform;
        switch (Kind)
        {
            case TweenKind.Position:
                t!.Position = Lerp3(k);
                break;
            case TweenKind.LocalPosition:
                t!.LocalPosition = Lerp3(k);
                break;
            case TweenKind.PositionY:
                var p = t!.Position;
                p.Y = From.X + (To.X - From.X) * k;
                t.Position = p;
                break;
            case TweenKind.Rotation:
                t!.Rotation = MathX.SlerpUnclamped(FromRotation, ToRotation, k);
                break;
            case TweenKind.LocalRotation:
                t!.LocalRotation = MathX.SlerpUnclamped(FromRotation, ToRotation, k);
                break;
            case TweenKind.RotationEuler:
                t!.Rotation = MathX.FromEuler(Lerp3(k));
                break;
            case TweenKind.LocalRotationEuler:
                t!.LocalRotation = MathX.FromEuler(Lerp3(k));
                break;
            case TweenKind.LocalScale:
                t!.LocalScale = Lerp3(k);
                break;
            case TweenKind.PunchLocalScale:
                t!.LocalScale = new Vector3(From.X, From.Y, From.Z) + Punch * PunchWave(k, Vibrato, Elasticity);
                break;
            case TweenKind.Alpha:
                AlphaTarget!.Alpha = MathX.Clamp01(From.X + (To.X - From.X) * k);
                break;
            case TweenKind.Color:
                var v = Vector4.Clamp(From + (To - From) * k, Vector4.Zero, Vector4.One);
                ColorTarget!.Color = new Color(v.X, v.Y, v.Z, v.W);
                break;
            case TweenKind.Value:
                Setter!(From.X + (To.X - From.X) * k);
                break;
        }
    }

    private Vector3 Lerp3(float k)
    {
        var v = From + (To - From) * k;
        return new Vector3(v.X, v.Y, v.Z);
    }

    /// <summary>
    /// The punch offset, as a fraction of the punch, at progress <paramref name="u"/>: <c>vibrato + 1</c> full
    /// swings whose first peak reaches the whole punch, fading linearly to rest at the end. Swings to the
    /// opposite side are scaled by <paramref name="elasticity"/> (0: never past the start, 1: as far as the fade
    /// allows). Vibrato 0 with elasticity 1 goes out once, overshoots back once, and settles.
    /// </summary>
    internal static float PunchWave(float u, int vibrato, float elasticity)
    {
        if (!(u > 0f) || u >= 1f)
            return 0f;
        var swings = 1 + Math.Max(0, vibrato);
        var s = MathF.Sin(2f * MathF.PI * swings * u);
        var peak = 0.25f / swings;
        var fade = u <= peak ? 1f : (1f - u) / (1f - peak);
        if (s < 0f)
            s *= elasticity;
        return s * fade;
    }
}
