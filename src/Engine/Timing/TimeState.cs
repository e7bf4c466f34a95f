namespace Brelt.Engine.Timing;

/// <summary>
/// The engine's clocks. Scaled frame time is the last frame's duration times the global time scale;
/// unscaled time ignores the scale; real time since start comes from the platform's clock (simulated in
/// headless runs). Inside a physics step <see cref="DeltaTime"/> is the fixed step.
/// </summary>
public sealed class TimeState
{
    private float _timeScale = 1f;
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

    /// <summary>The global time scale: 1 is normal speed, 0 stops scaled time. Never negative.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale is a finite number, 0 or more.");
            _timeScale = value;
        }
    }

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
