namespace Utils.Triggers.Actions;

/// <summary>The sound module's action under the name the other trigger actions share; it behaves the same.</summary>
public sealed class PlaySoundAction : Quillmoor.Modules.Sound.Runtime.Utils.PlaySoundAction;
