namespace Quillmoor.Core.Runtime.Levels;

/// <summary>A level load that failed inside its routine; the message names the level, the inner error says why.</summary>
public sealed class LevelLoadException(string message, Exception inner) : Exception(message, inner);
