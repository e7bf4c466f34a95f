namespace Brelt.Engine.Audio;

/// <summary>
/// Where sounds are played. Voices are numbered from 1; 0 is never a voice. A voice that is not looping stops by
/// itself when its clip has played for its length. All calls come from the main thread.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>Whether sound is actually heard (false for the headless and silent devices).</summary>
    bool IsAudible { get; }

    /// <summary>Starts <paramref name="clip"/> at <paramref name="volume"/> (0..1); returns the voice.</summary>
    int Play(AudioClip clip, float volume, bool loop);

    void Stop(int voice);

    bool IsPlaying(int voice);

    void SetVolume(int voice, float volume);

    void SetLoop(int voice, bool loop);

    /// <summary>Once per frame: restarts looping voices, frees finished ones.</summary>
    void Update();
}
