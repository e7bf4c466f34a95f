namespace Brelt.Engine.Events;

/// <summary>A callback entry that names no usable method.</summary>
public sealed class CallbackBindException(string message) : Exception(message);
