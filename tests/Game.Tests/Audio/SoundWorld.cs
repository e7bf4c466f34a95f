using System.Diagnostics.CodeAnalysis;
using Brelt.Engine;
using Brelt.Engine.Audio;
using Brelt.Engine.SceneManagement;
using Brelt.Engine.Storage;
using Brelt.Game.Tests.Gameplay;
using Quillmoor.Modules.Sound.Runtime.Configuration;
using Quillmoor.Modules.Sound.Runtime.Core;

namespace Brelt.Game.Tests.Audio;

/// <summary>
/// A headless game scene with a sound system over a library built in code, on a preference store the test may
/// keep for a second run of the game. Its clips are silent tones of known lengths.
/// </summary>
internal sealed class SoundWorld : IDisposable
{
    public const float FrameTime = 1f / 60f;

    public SoundWorld(IEnumerable<SoundEntry> sounds, IPreferenceStore? preferences = null, Action? beforeSystem = null, int seed = 1)
    {
        Host = new HeadlessHost(FrameTime, new EngineOptions { Preferences = preferences });
        Host.Engine.Scenes.AddToBuild(new CodeSceneSource("Sound", static _ => { }));
        Host.Engine.Start("Sound");
        beforeSystem?.Invoke();
        Template = SceneObject.CreateTemplate("SoundFx");
        Template.AddComponent<AudioSource>();
        Template.AddComponent<SoundFx>();
        var holder = new SceneObject("Sound System");
        holder.SetActive(false);
        System = holder.AddComponent<SoundSystem>();
        System.Set("_template", Template.GetComponent<SoundFx>()).Set("_library", new Library(sounds));
        System.Random = new Random(seed);
        holder.SetActive(true);
    }

    public HeadlessHost Host { get; }

    public SceneObject Template { get; }

    public SoundSystem System { get; }

    public HeadlessAudioDevice Device => (HeadlessAudioDevice)AudioSystem.For(Host.Engine).Device;

    /// <summary>The live sound objects of the scene (the template is not in it).</summary>
    [SuppressMessage("Performance", "CA1822", Justification = "Acts on this world's scene through the running host; tests call it on the world they set up.")]
    public List<SoundFx> Live()
    {
        var all = new List<SoundFx>();
        Scenes.FindAll(all);
        return all;
    }

    public static AudioClip Clip(string name, float seconds = 0.5f) => AudioClip.FromSamples(name, new float[(int)(8000 * seconds)], 8000);

    public static SoundEntry Entry(string key, params AudioClip?[] clips) => new(key, 0.4f, [.. clips]);

    public void Dispose() => Host.Dispose();

    private sealed class Library(IEnumerable<SoundEntry> sounds) : ISoundLibrary
    {
        public IEnumerable<SoundEntry> GetAllSound() => sounds;
    }
}
