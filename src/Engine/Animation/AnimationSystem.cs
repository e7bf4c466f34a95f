namespace Brelt.Engine.Animation;

/// <summary>
/// The animation phase of the frame, after tweens and timers and before the late per-frame calls: first every
/// <see cref="AnimationController"/> and <see cref="ClipPlayer"/> (in the order they were enabled) advances its
/// clips, making the event calls they cross as it goes, and writes its pose; then every
/// <see cref="TwoBoneIkConstraint"/> bends its chain over that pose. Attached on first use; steady frames allocate nothing.
/// </summary>
public sealed class AnimationSystem : EngineSystem
{
    private readonly AnimatedList<IAnimated> _motion = new();
    private readonly AnimatedList<TwoBoneIkConstraint> _constraints = new();

    /// <summary>Controllers and clip players that run.</summary>
    public int AnimatedCount => _motion.Count;

    /// <summary>IK constraints that run.</summary>
    public int ConstraintCount => _constraints.Count;

    /// <summary>The host's animation system, attached when it has none yet.</summary>
    public static AnimationSystem For(EngineHost host) => host.GetSystem<AnimationSystem>() ?? host.AddSystem(new AnimationSystem());

    internal static void Register(IAnimated item)
    {
        if (EngineHost.CurrentOrNull is { } host)
            For(host).Add(item);
    }

    internal static void Unregister(IAnimated item)
    {
        if (item.AnimationSlot >= 0 && EngineHost.CurrentOrNull is { } host)
            For(host).Remove(item);
    }

    private void Add(IAnimated item)
    {
        if (item is TwoBoneIkConstraint c)
            _constraints.Add(c);
        else
            _motion.Add(item);
    }

    private void Remove(IAnimated item)
    {
        if (item is TwoBoneIkConstraint c)
            _constraints.Remove(c);
        else
            _motion.Remove(item);
    }

    protected internal override void OnAnimate()
    {
        var time = Host.Time;
        _motion.Run(time.DeltaTime, time.UnscaledDeltaTime);
        _constraints.Run(time.DeltaTime, time.UnscaledDeltaTime);
    }

    protected internal override void OnShutdown()
    {
        _motion.Clear();
        _constraints.Clear();
    }
}
