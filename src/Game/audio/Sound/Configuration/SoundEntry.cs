using Brelt.Engine.Assets;
using Brelt.Engine.Audio;

namespace Quillmoor.Modules.Sound.Runtime.Configuration;

/// <summary>One way of sounding a named effect: the clips it picks from at random and the volume they play at.</summary>
[Serializable]
public sealed class SoundEntry
{
    public const float DefaultVolume = 0.3f;

    public SoundEntry(string key, float volume = DefaultVolume, List<AudioClip?>? clips = null)
    {
        Key = key;
        Volume = volume;
        Clips = clips;
    }

    // For the asset reader: fields a file leaves out keep these values.
    private SoundEntry()
        : this("")
    {
    }

    /// <summary>The name the effect is played by.</summary>
    public string Key { get; set; }

    [ValueRange(AtLeast = 0, AtMost = 1)]
    public float Volume { get; set; }

    /// <summary>The variants; a missing (null) clip plays nothing.</summary>
    public List<AudioClip?>? Clips { get; set; }

    public bool IsValid() => !string.IsNullOrEmpty(Key) && Clips is not null;
}
