using Quillmoor.Modules.Sound.Runtime.Configuration;
using Quillmoor.Modules.Sound.Runtime.Core;
using Utils.Triggers.Actions;

namespace Quillmoor.Modules.Sound.Runtime.Utils;

/// <summary>A trigger action that plays a sound effect by name; an empty or unknown name plays nothing.</summary>
public class PlaySoundAction : ActionBase
{
    [SoundName(Required = true)]
    private string _clipName = "";

    public override void Fire() => SoundPlayer.PlaySoundFx(_clipName);
}
