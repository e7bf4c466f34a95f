namespace Brelt.Engine.Audio;

/// <summary>
/// The host's sound device and its once-per-frame upkeep (after the late per-frame calls). Headless hosts get a
/// <see cref="HeadlessAudioDevice"/> on the engine's real clock; the desktop host installs its own device first.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    private IAudioDevice? _device;

    public AudioSystem(IAudioDevice? device = null)
    {
        _device = device;
    }

    /// <summary>The host's audio system, added with a headless device when missing.</summary>
    public static AudioSystem For(EngineHost host) => host.GetSystem<AudioSystem>() ?? host.AddSystem(new AudioSystem());

    public IAudioDevice Device => _device ??= new HeadlessAudioDevice(() => Host.Time.RealTimeSinceStart);

    protected internal override void OnAfterLateFrame() => _device?.Update();

    protected internal override void OnShutdown()
    {
        _device?.Dispose();
        _device = null;
    }
}
