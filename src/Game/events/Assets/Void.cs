namespace EventSystem.Runtime.Core.Assets;

/// <summary>The value an argument-less event asset raises; it carries nothing.</summary>
[Serializable]
public readonly struct Void;
