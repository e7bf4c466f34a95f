namespace Brelt.Engine.Animation;

/// <summary>
/// A call at a time of a clip: the public method without parameters called <see cref="Method"/> on the first
/// component of the animated object that has one. It fires once each time a pass of the clip crosses its time.
/// </summary>
[Serializable]
public sealed class ClipEvent
{
    /// <summary>Seconds from the start of the clip, within its length.</summary>
    public float Time;

    public string Method = "";
}
