using Brelt.Engine;
using Brelt.Engine.Audio;
using Brelt.Engine.UI;
using Quillmoor.Modules.Sound.Runtime.Core;

namespace Brelt.Game.Demo;

/// <summary>
/// Drives the showcase scene: the button counts taps with the click effect, the toggle switches the music,
/// the progress bar fills and restarts, and one shape turns so the lighting can be seen moving.
/// </summary>
public sealed class ShowcaseController : Behaviour
{
    private Text? _counter;
    private Image? _progress;
    private AudioSource? _music;
    private Transform? _spinner;

    /// <summary>Progress bar fill per second of scaled time.</summary>
    private float _fillSpeed = 0.2f;

    /// <summary>Turning speed of the spinner in degrees per second.</summary>
    private float _spinSpeed = 40f;

    [NonSerialized] private int _taps;

    /// <summary>Bound to the button's click list in the scene file.</summary>
    public void Tap()
    {
        _taps++;
        var label = _taps == 1 ? "1 tap" : $"{_taps} taps";
        if (EngineObject.Exists(_counter))
            _counter!.Content = label;
        Log.Info($"Showcase: {label}");
        SoundPlayer.PlaySoundFx("Click");
    }

    /// <summary>Bound to the toggle's change list in the scene file.</summary>
    public void SetMusic(bool on)
    {
        if (EngineObject.Exists(_music))
            _music!.Mute = !on;
        Log.Info(on ? "Showcase: music on" : "Showcase: music off");
    }

    protected override void OnFrame()
    {
        var dt = Clock.DeltaTime;
        if (EngineObject.Exists(_progress))
        {
            var fill = _progress!.FillAmount + dt * _fillSpeed;
            _progress.FillAmount = fill >= 1f ? 0f : fill;
        }
        if (EngineObject.Exists(_spinner))
            _spinner!.Rotate(new System.Numerics.Vector3(0f, _spinSpeed * dt, 0f));
    }
}
