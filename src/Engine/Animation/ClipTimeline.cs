namespace Brelt.Engine.Animation;

/// <summary>
/// Moves a playhead through a clip and makes the event calls it crosses. Each pass fires every event once: an
/// advance fires the events in (old time, new time], and a pass that starts (a fresh play, or a loop that wraps)
/// also fires those at time 0, so an advance that crosses several passes fires each pass's events, the end
/// included. A clip played once stops at its end and fires nothing more there.
/// </summary>
internal static class ClipTimeline
{
    /// <summary>More passes than this in one frame are skipped without their calls (a looping clip far shorter than a frame).</summary>
    public const int MaxPassesPerFrame = 1000;

    /// <summary>
    /// Advances <paramref name="time"/> by <paramref name="delta"/> seconds of clip time. <paramref name="passesEnded"/>
    /// counts the ends reached (a once clip: 1 in the advance that reaches its end). Returns false, leaving the
    /// playhead untouched, when an event's handler changed what <paramref name="owner"/> plays: the owner's state
    /// is then the handler's and this advance is over.
    /// </summary>
    public static bool Advance(BoundClip? clip, ref float time, ref bool fresh, float delta, IPlaybackOwner owner, int version, out int passesEnded)
    {
        passesEnded = 0;
        if (!(delta > 0f))
            delta = 0f;
        if (clip is null)
        {
            // A state without a clip is over as soon as it starts.
            passesEnded = fresh ? 1 : 0;
            fresh = false;
            return true;
        }
        var length = clip.Duration;
        if (!clip.Loop)
        {
            var start = time;
            if (!fresh && start >= length)
                return true;
            var end = MathF.Min(start + delta, length);
            if (!Fire(clip, start, fresh, end, owner, version))
                return false;
            passesEnded = end >= length ? 1 : 0;
            time = end;
            fresh = false;
            return true;
        }
        var t = time;
        var inclusive = fresh;
        var remaining = delta;
        while (t + remaining >= length)
        {
            if (!Fire(clip, t, inclusive, length, owner, version))
                return false;
            remaining = MathF.Max(0f, remaining - (length - t));
            t = 0f;
            inclusive = true;
            if (++passesEnded >= MaxPassesPerFrame)
            {
                remaining %= length;
                break;
            }
        }
        if (!Fire(clip, t, inclusive, t + remaining, owner, version))
            return false;
        time = t + remaining;
        fresh = false;
        return true;
    }

    /// <summary>The time to sample at: a looping clip wraps, a once clip holds its end.</summary>
    public static float SampleTime(BoundClip? clip, float time) =>
        clip is null ? 0f : clip.Loop ? MathX.Repeat(time, clip.Duration) : MathF.Min(time, clip.Duration);

    private static bool Fire(BoundClip clip, float from, bool inclusive, float to, IPlaybackOwner owner, int version)
    {
        var times = clip.EventTimes;
        for (var i = 0; i < times.Length; i++)
        {
            var at = times[i];
            if (at > to)
                break;
            if (inclusive ? at < from : at <= from)
                continue;
            var call = clip.Events[i];
            var target = clip.EventTargets[i];
            if (call is null || !EngineObject.Exists(target))
                continue;
            try
            {
                call();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, target);
            }
            if (!owner.StillPlaying(version))
                return false;
        }
        return true;
    }
}
