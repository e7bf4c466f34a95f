namespace Brelt.Engine.Timing;

/// <summary>
/// The engine's clocks. Scaled frame time is the last frame's duration times the global time scale;
/// unscaled time ignores the scale; real time since start comes from the platform's clock (simulated in
/// headless runs). Inside a physics step <see cref="DeltaTime"/> is the fixed step.
/// The global time scale has one owner, this clock: it is the base scale (what play asks for: 1, or slow motion)
/// times the scale of every <see cref="TimeScaleHold"/> held (a pause, a hit pause), so each release gives back
/// what the others still ask for and no one restores a value another has changed meanwhile.
/// </summary>
public sealed class TimeState
{
    private float _timeScale = 1f;
    private float _baseTimeScale = 1f;
    private readonly List<TimeScaleHold> _holds = new(4);
    private int _targetFrameRate = 60;
    private float _fixedDeltaTime = 1f / 60f;
    private float _maximumDeltaTime = 1f / 3f;
    private readonly Func<double> _realClock;
    private readonly double _realStart;

    internal TimeState(Func<double> realClock)
    {
        _realClock = realClock;
        _realStart = realClock();
    }

    /// <summary>Frames begun since start; 1 during the first frame.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Scaled duration of this frame in seconds (the fixed step inside a physics step).</summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : UnscaledDeltaTime * _timeScale;

    /// <summary>Duration of this frame in seconds, ignoring the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start.</summary>
    public float Time => (float)ScaledTimeExact;

    public double ScaledTimeExact { get; private set; }

    /// <summary>Unscaled seconds since start, summed frame by frame.</summary>
    public float UnscaledTime => (float)UnscaledTimeExact;

    public double UnscaledTimeExact { get; private set; }

    /// <summary>Real seconds since start from the platform clock.</summary>
    public double RealTimeSinceStart => _realClock() - _realStart;

    /// <summary>
    /// The global time scale the clocks run at: 1 is normal speed, 0 stops scaled time; never negative. It is
    /// <see cref="BaseTimeScale"/> times the scale of every hold. Setting it sets the base scale: while a hold
    /// stops time, the value set takes effect only once the hold is released.
    /// </summary>
    public float TimeScale
    {
        get => _timeScale;
        set => BaseTimeScale = value;
    }

    /// <summary>The scale play asks for (1, or slow motion), before the holds; never negative.</summary>
    public float BaseTimeScale
    {
        get => _baseTimeScale;
        set
        {
            _baseTimeScale = RequireScale(value);
            Combine();
        }
    }

    /// <summary>Holds <paramref name="hold"/> on these clocks (again: nothing more); it is let go by its release.</summary>
    public void Hold(TimeScaleHold hold)
    {
        ArgumentNullException.ThrowIfNull(hold);
        if (hold.Clock == this)
            return;
        hold.Clock?.Release(hold);
        hold.Clock = this;
        _holds.Add(hold);
        Combine();
    }

    /// <summary>Lets <paramref name="hold"/> go; one not held here is left alone.</summary>
    public void Release(TimeScaleHold hold)
    {
        ArgumentNullException.ThrowIfNull(hold);
        if (hold.Clock != this)
            return;
        hold.Clock = null;
        _holds.Remove(hold);
        Combine();
    }

    internal void Combine()
    {
        var scale = _baseTimeScale;
        foreach (var hold in _holds)
            scale *= hold.Scale;
        _timeScale = scale;
    }

    internal static float RequireScale(float value) =>
        float.IsFinite(value) && value >= 0f
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale is a finite number, 0 or more.");

    /// <summary>Length of one physics step in scaled seconds; positive and finite, default 1/60.</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set => _fixedDeltaTime = RequirePositive(value, "physics step");
    }

    /// <summary>A frame longer than this (a stall, a dragged window) counts as this long; positive, default 1/3 s.</summary>
    public float MaximumDeltaTime
    {
        get => _maximumDeltaTime;
        set => _maximumDeltaTime = RequirePositive(value, "longest frame");
    }

    // A NaN here would poison the clocks and the physics accumulator for the rest of the run.
    private static float RequirePositive(float value, string what) =>
        float.IsFinite(value) && value > 0f
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, $"The {what} is a positive number of seconds.");

    /// <summary>The frame-rate cap: frames per second, or 0 (or less) for no cap.</summary>
    public int TargetFrameRate
    {
        get => _targetFrameRate;
        set => _targetFrameRate = value;
    }

    public bool InPhysicsStep { get; internal set; }

    internal void BeginFrame(float unscaledDelta)
    {
        if (float.IsNaN(unscaledDelta) || unscaledDelta < 0f)
            unscaledDelta = 0f;
        unscaledDelta = MathF.Min(unscaledDelta, MaximumDeltaTime);
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        UnscaledTimeExact += unscaledDelta;
        ScaledTimeExact += (double)unscaledDelta * _timeScale;
    }
}
