using Brelt.Engine;
using Quillmoor.Modules.Sound.Runtime.Core;

namespace Quillmoor.Modules.Sound.Runtime.Core.Factory;

/// <summary>A fresh copy of the template for every sound, at the root of the active scene.</summary>
public sealed class SoundFactory : ISoundFactory
{
    public SoundFx Create(SoundFx template) => SceneObject.Instantiate(template);
}
