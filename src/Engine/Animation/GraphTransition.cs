namespace Brelt.Engine.Animation;

/// <summary>
/// A way from one state (or from any, <see cref="AnimationGraph.AnyState"/>) to another. With a
/// <see cref="Trigger"/> it is taken when that trigger is set; without one, when the state's clip has played to
/// its end (a looping clip: at the end of each pass). <see cref="Duration"/> cross-fades the two poses.
/// </summary>
[Serializable]
public sealed class GraphTransition
{
    /// <summary>The state the transition leaves, or "*" for any state.</summary>
    public string From = "";

    public string To = "";

    /// <summary>A trigger declared in <see cref="AnimationGraph.Triggers"/>; empty: taken at the end of the clip.</summary>
    public string Trigger = "";

    /// <summary>Seconds of cross-fade; 0 switches at once.</summary>
    public float Duration;
}
