using Quillmoor.Modules.Sound.Runtime.Configuration;

namespace Quillmoor.Modules.Sound.Runtime.Core;

/// <summary>Plays named effects. Unknown names do nothing; a completion callback is still called.</summary>
public interface ISoundSystem
{
    void PlayFx(string key);

    /// <summary>Plays the effect and calls <paramref name="endAction"/> once it has stopped (at once when nothing plays).</summary>
    void PlayFx(string key, Action? endAction);

    /// <summary>Plays the effect unless the clip it picks is still sounding for the same key.</summary>
    void PlayUnplayedFx(string key);

    /// <summary>Plays the effect without repeating the clip played last for the key, across runs of the game.</summary>
    void PlayNonRepeatingFx(string key);

    /// <summary>Starts the effect looping; a key that is looping already is left as it is.</summary>
    void PlayLoopFx(string key);

    void StopLoop(string key);

    /// <summary>One of the entries of the key, picked at random; null for an unknown key.</summary>
    SoundEntry? GetRandomSound(string soundName);
}
