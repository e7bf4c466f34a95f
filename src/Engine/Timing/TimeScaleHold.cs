namespace Brelt.Engine.Timing;

/// <summary>
/// One request on the global time scale, kept by whoever asks (a pause asks for 0, a hit pause for 0, a slow-motion
/// effect for less than 1): while it is held, the clocks run at the base scale times its <see cref="Scale"/>, and times
/// every other hold's. Made once and held and released as often as needed, so asking allocates nothing.
/// </summary>
public sealed class TimeScaleHold
{
    private float _scale;

    /// <param name="scale">The factor asked for while held: 0 stops scaled time.</param>
    public TimeScaleHold(float scale = 0f) => _scale = TimeState.RequireScale(scale);

    /// <summary>The factor asked for; a change while held takes effect at once.</summary>
    public float Scale
    {
        get => _scale;
        set
        {
            _scale = TimeState.RequireScale(value);
            Clock?.Combine();
        }
    }

    /// <summary>Whether the hold is held now.</summary>
    public bool IsHeld => Clock is not null;

    internal TimeState? Clock { get; set; }

    /// <summary>Holds it on the running host's clocks.</summary>
    public void Hold() => EngineHost.Current.Time.Hold(this);

    /// <summary>Lets it go; nothing when it is not held.</summary>
    public void Release() => Clock?.Release(this);
}
