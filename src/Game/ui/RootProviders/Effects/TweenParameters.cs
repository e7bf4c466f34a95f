using Brelt.Engine.Tweening;

namespace Extensions.Structs;

/// <summary>The base of authored tween settings.</summary>
[Serializable]
public class TweenParameters
{
}

/// <summary>Duration, easing and clock of one authored tween.</summary>
[Serializable]
public class ExtendedTweenParameters : TweenParameters
{
    /// <summary>Seconds. Default 0.2.</summary>
    public float Duration = 0.2f;

    public Ease Ease = Ease.Linear;

    /// <summary>The clock that drives the tween; the default is scaled game time.</summary>
    public TweenClock Update = TweenClock.Scaled;
}
