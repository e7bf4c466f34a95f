namespace Brelt.Engine.Storage;

/// <summary>One entry of a preference store as <see cref="IPreferenceStore.GetEntries"/> lists it.</summary>
/// <param name="Value">The boxed <see cref="int"/>, <see cref="float"/> or <see cref="string"/> the entry holds.</param>
public readonly record struct PreferenceEntry(string Key, PreferenceKind Kind, object Value);
