using Quillmoor.Core.Runtime.Levels;

namespace Brelt.App;

/// <summary>A run that plays levels: one level template alone, or the game's levels through the level manager.</summary>
public interface IPlayRun : IDisposable
{
    /// <summary>True once the run has played what it was asked to (headless runs stop then).</summary>
    bool Done { get; }

    /// <summary>Why an autoplay run missed the outcome it played for (<paramref name="wanted"/> is "win" or "lose"), or null.</summary>
    string? Miss(string wanted);

    /// <summary>The level on screen, built from a template, and the store path of that template; null while there is none.</summary>
    (LevelBase Level, string TemplatePath)? LevelInPlay { get; }

    /// <summary>Replaces the level on screen by a new copy of <paramref name="template"/>, in this frame, and gives it initialised.</summary>
    LevelBase RebuildLevel(LevelBase template);
}
