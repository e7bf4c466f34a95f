namespace Brelt.Engine.Animation;

/// <summary>A component the animation system advances once per frame while it is enabled on an active object.</summary>
internal interface IAnimated
{
    /// <summary>Where the system keeps it; -1 when not registered.</summary>
    int AnimationSlot { get; set; }

    void Animate(float scaledDelta, float unscaledDelta);
}
