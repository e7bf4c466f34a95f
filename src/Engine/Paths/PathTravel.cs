namespace Brelt.Engine.Paths;

/// <summary>How a <see cref="PathFollower"/> travels its path.</summary>
public enum PathTravel
{
    /// <summary>From the start to the end, then it stays at the end.</summary>
    Once = 0,

    /// <summary>From the end it carries on from the start (round and round on a closed path).</summary>
    Loop = 1,

    /// <summary>To the end, back to the start, and again, without end.</summary>
    BackAndForth = 2,
}
