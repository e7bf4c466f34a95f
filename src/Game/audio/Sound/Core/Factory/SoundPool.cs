using Quillmoor.Modules.Sound.Runtime.Core;

namespace Quillmoor.Modules.Sound.Runtime.Core.Factory;

/// <summary>A pooling factory that was never finished: sound objects are not reused.</summary>
public sealed class SoundPool : ISoundFactory
{
    public SoundFx Create(SoundFx template) => throw new NotImplementedException("Sound objects are not pooled; use SoundFactory.");
}
