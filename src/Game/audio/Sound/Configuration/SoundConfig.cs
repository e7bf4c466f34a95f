using Quillmoor.Core.Runtime.Configs;

namespace Quillmoor.Modules.Sound.Runtime.Configuration;

/// <summary>
/// The game's sound library. The sound system is given this asset directly; several entries may share a key,
/// and one of them is picked at random at each play.
/// </summary>
public sealed class SoundConfig : ObjectConfig<SoundConfig>, ISoundLibrary
{
    private List<SoundEntry> _sounds = new();

    public IEnumerable<SoundEntry> GetAllSound() => _sounds;
}
