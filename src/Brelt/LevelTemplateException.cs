namespace Brelt.App;

/// <summary>The level asked for on the command line cannot be played.</summary>
public sealed class LevelTemplateException(string message) : Exception(message);
