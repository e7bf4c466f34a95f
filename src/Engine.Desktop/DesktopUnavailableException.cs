namespace Brelt.Engine.Desktop;

/// <summary>The window cannot be opened on this machine (no display, no GL); the message says why and what to do.</summary>
public sealed class DesktopUnavailableException(string message) : Exception(message);
