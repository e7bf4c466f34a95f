using Brelt.Engine;
using Brelt.Engine.Storage;
using Quillmoor.Modules.Saving.Runtime;
using Quillmoor.Modules.Sound.Runtime.Background;
using Quillmoor.Modules.Sound.Runtime.Configuration;

namespace Quillmoor.Modules.Sound.Runtime.Core;

/// <summary>
/// What game code calls to play sounds by name, and the two stored switches. Calls go to the scene's
/// <see cref="SoundSystem"/>; without one (or before it is created) they are ignored, and a completion callback is
/// called at once. The switches live in the device preference store: "Sound_Enabled" and "Music_Enabled",
/// 1 for on, anything else for off, absent for on.
/// </summary>
public static class SoundPlayer
{
    public const string SoundActiveKey = "Sound_Enabled";
    public const string MusicActiveKey = "Music_Enabled";

    /// <summary>Prefix of the stored name of the clip played last by a non-repeating effect.</summary>
    public const string OldSoundNameKey = "OldSoundName_";

    private static ISoundSystem? _soundSystem;

    /// <summary>Raised by <see cref="InvokeEvents"/>: every live sound object mutes or unmutes to the sound switch.</summary>
    public static event Action? UpdateSound;

    /// <summary>Raised by <see cref="InvokeEvents"/> before <see cref="UpdateSound"/>.</summary>
    public static event Action? UpdateMusic;

    /// <summary>Raised with every effect name <see cref="PlaySoundFx"/> hands to a sound system: the record of the cues a run played.</summary>
    public static event Action<string>? FxPlayed;

    /// <summary>The sound switch, kept in the device store itself; a stored value other than 0 or 1 reads as on, with an error naming the key.</summary>
    public static bool SoundEnabled
    {
        get => SaveManager.InRange(SoundActiveKey, Preferences.GetInt(SoundActiveKey, 1), 1, StoredRange.Flag) == 1;
        set => Preferences.SetInt(SoundActiveKey, value ? 1 : 0);
    }

    /// <summary>Writing it mutes or unmutes the scene's background music at once.</summary>
    public static bool MusicEnabled
    {
        get => SaveManager.InRange(MusicActiveKey, Preferences.GetInt(MusicActiveKey, 1), 1, StoredRange.Flag) == 1;
        set
        {
            Preferences.SetInt(MusicActiveKey, value ? 1 : 0);
            if (BackgroundMusic.InScene() is { } music)
                music.SetMuted(!value);
        }
    }

    /// <summary>The system calls go to; null when there is none or it was destroyed.</summary>
    public static ISoundSystem? System => Current;

    /// <summary>Lets live sound objects and the music follow the switches after they were changed.</summary>
    public static void InvokeEvents()
    {
        UpdateMusic?.Invoke();
        UpdateSound?.Invoke();
    }

    /// <summary>Takes the sound system of the loaded scenes, or none.</summary>
    public static void Initialize() => _soundSystem = EngineHost.CurrentOrNull is null ? null : Scenes.FindFirst<SoundSystem>();

    public static void Initialize(ISoundSystem? system) => _soundSystem = system;

    public static void PlaySoundFx(string? soundName)
    {
        if (IsValidKey(soundName) && Current is { } system)
        {
            system.PlayFx(soundName!);
            FxPlayed?.Invoke(soundName!);
        }
    }

    public static void PlayLoopFX(string? soundName)
    {
        if (IsValidKey(soundName) && Current is { } system)
            system.PlayLoopFx(soundName!);
    }

    public static void StopLoopFX(string? soundName)
    {
        if (IsValidKey(soundName) && Current is { } system)
            system.StopLoop(soundName!);
    }

    public static SoundEntry? GetContainer(string name) => Current?.GetRandomSound(name);

    /// <summary>Plays the effect and calls <paramref name="onComplete"/> once it has stopped; at once without a system.</summary>
    public static void PlayCoroSoundFX(string name, Action? onComplete)
    {
        if (Current is { } system)
            system.PlayFx(name, onComplete);
        else
            onComplete?.Invoke();
    }

    public static void PlayNotRepeatSoundFx(string soundName) => Current?.PlayNonRepeatingFx(soundName);

    public static void PlayNotPlaying(string soundName) => Current?.PlayUnplayedFx(soundName);

    public static bool IsValidKey(string? key) => !string.IsNullOrEmpty(key);

    // A system whose scene went away (or whose engine was shut down) is no system: calls are ignored, not thrown.
    private static ISoundSystem? Current => _soundSystem is EngineObject o && !EngineObject.Exists(o) ? null : _soundSystem;
}
