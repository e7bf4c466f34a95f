/*
 * Plays a scene's named effects: a key picks a random library entry, the entry a random clip, and
 * the clip sounds on a new object made from the template. Initialize comes first, filling the key
 * map and registering with SoundPlayer; until then every lookup gives null. The play methods share
 * the same lookup and creation helpers and differ in what they remember: nothing, the last clip
 * name in the preference store, the last object per key, or the running loop per key. With the
 * sound switch off, no new object is made.
 */
using System.Collections;
using Brelt.Engine;
using Brelt.Engine.Audio;
using Brelt.Engine.Storage;
using Quillmoor.Modules.Sound.Runtime.Configuration;
using Quillmoor.Modules.Sound.Runtime.Core.Factory;

namespace Quillmoor.Modules.Sound.Runtime.Core;

/// <summary>
/// The scene's player of named effects. It maps every key of its library to the entries of that key once, when it
/// is created, and registers itself with <see cref="SoundPlayer"/>; each effect then sounds on its own sound object,
/// made from the template, that plays one clip and goes away.
/// </summary>
public sealed class SoundSystem : Behaviour, ISoundSystem
{
    private SoundFx? _template;
    private ISoundLibrary? _library;

    [NonSerialized] private ISoundFactory _factory = new SoundFactory();
    [NonSerialized] private Dictionary<string, List<SoundEntry>> _nameToSoundList = new();
    /// <summary>
    /// The object PlayUnplayedFx made last for each key, or null when that call played nothing.
    /// </summary>
    [NonSerialized] private Dictionary<string, SoundFx?> _playingClips = new();
    [NonSerialized] private Dictionary<string, SoundFx> _fxLoop = new();
    /// <summary>
    /// Scratch list of PlayNonRepeatingFx, reused between calls and left empty at each return, so
    /// it keeps no clip referenced.
    /// </summary>
    [NonSerialized] private List<AudioClip> _candidates = new();
    [NonSerialized] private bool _isInitialized;
    [NonSerialized] private Random _random = new();

    /// <summary>Where sound objects come from; a new <see cref="SoundFactory"/> unless replaced.</summary>
    public ISoundFactory Factory
    {
        get => _factory;
        set => _factory = value ?? throw new ArgumentNullException(nameof(value));
    }

    public bool IsInitialized => _isInitialized;

    /// <summary>The random source of entry and clip choices; tests seed it.</summary>
    internal Random Random
    {
        get => _random;
        set => _random = value;
    }

    /// <summary>The looping sound object of a key, or null.</summary>
    public SoundFx? GetLoop(string key) => _fxLoop.TryGetValue(key, out var fx) ? fx : null;

    protected override void OnCreate() => StartRoutine(Initialize());

    private IEnumerator Initialize()
    {
        if (_library is null)
            Log.Error($"The sound system on '{Name}' has no sound library: every effect is silent.", this);
        else
            foreach (var entry in _library.GetAllSound())
            {
                if (entry is null)
                    continue;
                var key = entry.Key ?? "";
                if (key.Length == 0)
                    Log.Warning($"The sound library of '{Name}' has an entry without a key: no name plays it.", this);
                // Entries sharing a key gather in one list, and the entry is drawn before the
                // clip. With one entry of 1 clip and another of 3, the single clip comes up 1 time
                // in 2, each of the three 1 in 6.
                if (!_nameToSoundList.TryGetValue(key, out var list))
                    _nameToSoundList[key] = list = new List<SoundEntry>();
                list.Add(entry);
            }
        if (!EngineObject.Exists(_template))
            Log.Error($"The sound system on '{Name}' has no sound object template: every effect is silent.", this);
        // Registered only after the map is filled, and even when the library or template is
        // missing; calls then arrive here and play nothing.
        SoundPlayer.Initialize(this);
        _isInitialized = true;
        yield return null;
    }

    public void PlayFx([SoundName] string key)
    {
        if (RandomEntry(key) is not { } entry || string.IsNullOrEmpty(entry.Key) || entry.Clips is null)
            return;
        PlaySoundFx(RandomClip(entry.Clips), entry.Volume);
    }

    /// <summary>
    /// The end action also runs when nothing can play (unknown key, no clips, sound off), so a
    /// caller waiting on it isn't left hanging.
    /// </summary>
    public void PlayFx(string key, Action? endAction)
    {
        if (RandomEntry(key) is not { } entry || string.IsNullOrEmpty(entry.Key) || entry.Clips is null)
        {
            endAction?.Invoke();
            return;
        }
        StartRoutine(PlaySoundFxIE(RandomClip(entry.Clips), endAction, entry.Volume));
    }

    private IEnumerator PlaySoundFxIE(AudioClip? clip, Action? endAction, float volume)
    {
        if (!_isInitialized || !SoundPlayer.SoundEnabled || clip is null)
        {
            endAction?.Invoke();
            yield break;
        }
        var fx = CreateFx();
        fx?.Play(clip, volume);
        // IsPlaying turns false once the object's audio source is gone, so the wait also ends when
        // the object is destroyed mid-clip.
        while (fx is not null && fx.IsPlaying)
            yield return null;
        endAction?.Invoke();
    }

    public void PlayNonRepeatingFx([SoundName] string key)
    {
        if (RandomEntry(key) is not { Clips: { } clips } entry)
            return;
        _candidates.Clear();
        foreach (var clip in clips)
            if (clip is not null)
                _candidates.Add(clip);
        if (_candidates.Count == 0)
            return;
        // With a single clip there is nothing to alternate with: PlayFx draws an entry afresh and
        // no name is stored.
        if (_candidates.Count < 2)
        {
            _candidates.Clear();
            PlayFx(key);
            return;
        }
        var oldKey = SoundPlayer.OldSoundNameKey + key;
        var old = Preferences.GetString(oldKey, "_");
        // Keep the candidates whose name differs from the one played last, then draw among them.
        var kept = 0;
        // Compacts in place: with A, B, C and A played last, B and C move to slots 0 and 1, kept
        // is 2 and the tail of one is cut. If every clip bears the old name, kept is 0 and nothing
        // plays.
        for (var i = 0; i < _candidates.Count; i++)
            if (_candidates[i].Name != old)
                _candidates[kept++] = _candidates[i];
        _candidates.RemoveRange(kept, _candidates.Count - kept);
        var chosen = RandomOf(_candidates);
        _candidates.Clear();
        if (chosen is null)
            return;
        // Stored before the play step tests the sound switch, so a draw made with sound off still
        // counts as the last one.
        Preferences.SetString(oldKey, chosen.Name);
        PlaySoundFx(chosen, entry.Volume);
    }

    /// <summary>
    /// Stays silent only if the clip drawn now is the one this key's last object is still playing;
    /// a different clip starts alongside it and takes its place in the map. The sweep relies on
    /// Dictionary.Remove being allowed during enumeration, which adding a key is not.
    /// </summary>
    public void PlayUnplayedFx([SoundName] string key)
    {
        // Forget sound objects that are gone (null ones too: nothing played for those keys).
        foreach (var (k, fx) in _playingClips)
            if (!EngineObject.Exists(fx))
                _playingClips.Remove(k);
        if (RandomEntry(key) is not { } entry || string.IsNullOrEmpty(entry.Key) || entry.Clips is null)
            return;
        var clip = RandomClip(entry.Clips);
        if (_playingClips.TryGetValue(key, out var playing) && playing is not null && ReferenceEquals(playing.Clip, clip) && playing.IsPlaying)
            return;
        _playingClips[key] = PlaySoundFx(clip, entry.Volume);
    }

    public void PlayLoopFx([SoundName] string key)
    {
        if (RandomEntry(key) is not { } entry || string.IsNullOrEmpty(entry.Key) || entry.Clips is null)
            return;
        var clip = RandomClip(entry.Clips);
        if (!_isInitialized || !SoundPlayer.SoundEnabled || clip is null)
            return;
        // One loop per key: a second request leaves the running one alone, while a destroyed
        // object doesn't count and is replaced.
        if (_fxLoop.TryGetValue(key, out var running) && EngineObject.Exists(running))
            return;
        var fx = CreateFx();
        if (fx is null)
            return;
        fx.PlayLoop(clip, entry.Volume);
        _fxLoop[key] = fx;
    }

    /// <summary>
    /// Works whatever the sound switch says, so a loop started earlier can still be ended; a key
    /// without a loop is ignored.
    /// </summary>
    public void StopLoop([SoundName] string key)
    {
        if (!_fxLoop.Remove(key, out var fx))
            return;
        if (EngineObject.Exists(fx))
            fx.KillSoundFx();
    }

    public SoundEntry? GetRandomSound(string soundName) => RandomEntry(soundName);

    /// <summary>The common play step: a new sound object playing the clip, or null when nothing plays.</summary>
    private SoundFx? PlaySoundFx(AudioClip? clip, float volume)
    {
        if (!_isInitialized || !SoundPlayer.SoundEnabled || clip is null)
            return null;
        var fx = CreateFx();
        fx?.Play(clip, volume);
        return fx;
    }

    private SoundFx? CreateFx() => EngineObject.Exists(_template) ? _factory.Create(_template!) : null;

    /// <summary>
    /// An empty key can find the entries filed without one; the play methods that test entry.Key
    /// turn those away.
    /// </summary>
    private SoundEntry? RandomEntry(string? key)
    {
        if (!_isInitialized || key is null || !_nameToSoundList.TryGetValue(key, out var list))
            return null;
        return RandomOf(list);
    }

    private AudioClip? RandomClip(List<AudioClip?> clips) => RandomOf(clips);

    /// <summary>
    /// Next excludes its upper bound, so 3 items give indexes 0 to 2. The item drawn may itself be
    /// null, as clip lists allow.
    /// </summary>
    private T? RandomOf<T>(List<T> list) where T : class? => list.Count == 0 ? null : list[_random.Next(list.Count)];
}
