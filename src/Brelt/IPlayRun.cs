namespace Brelt.App;

/// <summary>A run that plays levels: one level template alone, or the game's levels through the level manager.</summary>
public interface IPlayRun : IDisposable
{
    /// <summary>True once the run has played what it was asked to (headless runs stop then).</summary>
    bool Done { get; }

    /// <summary>Why an autoplay run missed the outcome it played for (<paramref name="wanted"/> is "win" or "lose"), or null.</summary>
    string? Miss(string wanted);
}
