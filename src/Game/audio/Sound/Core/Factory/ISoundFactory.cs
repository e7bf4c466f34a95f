using Quillmoor.Modules.Sound.Runtime.Core;

namespace Quillmoor.Modules.Sound.Runtime.Core.Factory;

/// <summary>Makes the short-lived sound objects of the sound system.</summary>
public interface ISoundFactory
{
    SoundFx Create(SoundFx template);
}
