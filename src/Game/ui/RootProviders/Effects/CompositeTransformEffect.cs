using Brelt.Engine;

namespace Misc.RootProviders.Runtime.Effects;

/// <summary>Plays several effects on the same target at once and completes when the last of them has ended.</summary>
[Serializable]
public sealed class CompositeTransformEffect : TransformSwitchEffect
{
    private List<TransformSwitchEffect> _effects = new();
    [NonSerialized] private int _generation;

    public override void Apply(Transform target, Action onComplete)
    {
        // A new apply supersedes the last one: completions of the earlier round are not counted.
        var generation = ++_generation;
        var pending = 0;
        foreach (var effect in _effects)
            if (effect is not null)
                pending++;
        if (pending == 0)
        {
            onComplete();
            return;
        }
        foreach (var effect in _effects)
        {
            effect?.Apply(target, () =>
            {
                if (generation == _generation && --pending == 0)
                    onComplete();
            });
        }
    }

    public override void Dispose()
    {
        _generation++;
        foreach (var effect in _effects)
            effect?.Dispose();
    }
}
