using Quillmoor.Modules.Sound.Runtime.Core;

namespace Utils.Triggers.Actions;

/// <summary>Plays a sound effect by name.</summary>
public sealed class PlaySoundAction : ActionBase
{
    private string _clipName = "";

    public override void Fire() => SoundPlayer.PlaySoundFx(_clipName);
}
