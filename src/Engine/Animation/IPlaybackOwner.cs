namespace Brelt.Engine.Animation;

/// <summary>What plays clips: lets a running advance notice that an event's handler changed what plays.</summary>
internal interface IPlaybackOwner
{
    /// <summary>True while nothing started, stopped or switched a clip since <paramref name="version"/> and the owner still runs.</summary>
    bool StillPlaying(int version);
}
