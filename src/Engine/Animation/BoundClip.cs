namespace Brelt.Engine.Animation;

/// <summary>A clip bound to one animated object: the pose channel of each curve and the call of each event.</summary>
internal sealed class BoundClip
{
    public BoundClip(AnimationClip clip, int[] channels, Action?[] events, EngineObject?[] eventTargets)
    {
        Clip = clip;
        Channels = channels;
        Events = events;
        EventTargets = eventTargets;
        EventTimes = clip.OrderedEvents.Select(static e => e.Time).ToArray();
        Duration = clip.Duration;
        Loop = clip.Loop;
    }

    public AnimationClip Clip { get; }

    /// <summary>Per curve, its channel in the mixer, or -1 when its object or property could not be found.</summary>
    public int[] Channels { get; }

    /// <summary>Per event in time order, its call, or null when no component has the method.</summary>
    public Action?[] Events { get; }

    /// <summary>Per event, the component it calls: a call to one destroyed since is skipped.</summary>
    public EngineObject?[] EventTargets { get; }

    public float[] EventTimes { get; }

    public float Duration { get; }

    public bool Loop { get; }
}
