using Brelt.Engine.Platform;

namespace Brelt.Engine;

/// <summary>
/// An engine host stepped by hand with a fixed frame time and a simulated real clock: the same input gives the
/// same run. Used by the headless command line and by tests.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(float frameTime = 1f / 60f, EngineOptions? options = null)
    {
        if (!(frameTime > 0f))
            throw new ArgumentOutOfRangeException(nameof(frameTime), frameTime, "The frame time must be positive.");
        FrameTime = frameTime;
        Platform = new HeadlessPlatform();
        Engine = new EngineHost(Platform, options);
    }

    public EngineHost Engine { get; }

    public HeadlessPlatform Platform { get; }

    public float FrameTime { get; set; }

    /// <summary>Runs one frame: the simulated clock moves by the frame time, then every phase runs.</summary>
    public void Step()
    {
        Platform.Advance(FrameTime);
        Engine.RunFrame(FrameTime);
    }

    public void RunFrames(int count)
    {
        for (var i = 0; i < count && !Engine.App.IsQuitRequested; i++)
            Step();
    }

    /// <summary>Steps until <paramref name="condition"/> holds; throws with the frame reached when it never does.</summary>
    public int RunUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
                return i;
            Step();
        }
        if (condition())
            return maxFrames;
        throw new TimeoutException($"The condition did not hold within {maxFrames} frames (reached frame {Engine.Time.FrameCount}).");
    }

    public void Dispose() => Engine.Dispose();
}
