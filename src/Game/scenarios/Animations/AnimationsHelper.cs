using Brelt.Engine.Animation;

namespace _Brelt.Scripts.Animations;

/// <summary>The animation-parameter identifiers of the locomotion triggers, each worked out once and then kept.</summary>
public static class AnimationsHelper
{
    private static readonly Dictionary<AnimationTriggers, int> _triggersCache = new();

    /// <summary>How many identifiers have been worked out so far (the cache only grows).</summary>
    internal static int CachedCount => _triggersCache.Count;

    /// <summary>The identifier of the parameter named as <paramref name="trigger"/> is ("Idle", "Walk", "Run"; an unnamed value by its number).</summary>
    public static int GetHash(AnimationTriggers trigger)
    {
        if (_triggersCache.TryGetValue(trigger, out var id))
            return id;
        id = AnimationController.ParameterId(trigger.ToString());
        _triggersCache.Add(trigger, id);
        return id;
    }
}
