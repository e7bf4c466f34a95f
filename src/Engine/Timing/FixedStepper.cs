namespace Brelt.Engine.Timing;

/// <summary>
/// Turns scaled frame time into whole physics steps. Time left over carries to the next frame;
/// past <see cref="MaxStepsPerFrame"/> steps the excess is dropped so a stall cannot snowball.
/// </summary>
public struct FixedStepper
{
    private double _accumulated;

    public FixedStepper(int maxStepsPerFrame = 8)
    {
        MaxStepsPerFrame = maxStepsPerFrame;
    }

    public int MaxStepsPerFrame { get; }

    public readonly double Accumulated => _accumulated;

    /// <summary>Adds <paramref name="scaledDelta"/> seconds and returns how many steps of <paramref name="step"/> to run.</summary>
    public int Advance(double scaledDelta, double step)
    {
        if (step <= 0 || scaledDelta <= 0)
            return 0;
        _accumulated += scaledDelta;
        // A tiny epsilon keeps 1/60 + 1/60 + 1/60 from missing its third step through rounding.
        var steps = (int)Math.Floor((_accumulated + 1e-9) / step);
        if (steps > MaxStepsPerFrame)
        {
            _accumulated = 0;
            return MaxStepsPerFrame;
        }
        _accumulated = Math.Max(0, _accumulated - steps * step);
        return steps;
    }
}
