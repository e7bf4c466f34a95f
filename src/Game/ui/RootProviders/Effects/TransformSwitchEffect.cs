using System.Numerics;
using Brelt.Engine;

namespace Misc.RootProviders.Runtime.Effects;

/// <summary>A short animation of a transform that a show/hide root plays as the object appears or disappears.</summary>
[Serializable]
public abstract class TransformSwitchEffect
{
    protected Vector3 _initialValue;

    /// <summary>The value the effect starts from, where its kind uses one. Default zero.</summary>
    public Vector3 InitialValue => _initialValue;

    /// <summary>Plays the effect on <paramref name="target"/>; <paramref name="onComplete"/> runs when it has ended.</summary>
    public abstract void Apply(Transform target, Action onComplete);

    /// <summary>Stops a running effect without completing it.</summary>
    public virtual void Dispose()
    {
    }
}
