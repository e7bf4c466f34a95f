namespace Quillmoor.Modules.Sound.Runtime.Configuration;

/// <summary>Where the sound system takes its named effects from.</summary>
public interface ISoundLibrary
{
    IEnumerable<SoundEntry> GetAllSound();
}
