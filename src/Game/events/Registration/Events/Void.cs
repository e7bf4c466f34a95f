namespace Quillmoor.Modules.Events.Integrations.Toolkit.Registration;

/// <summary>The value an argument-less registered event raises; it carries nothing.</summary>
[Serializable]
public readonly struct Void;
