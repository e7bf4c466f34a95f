using System.Numerics;
using Brelt.Engine;
using Brelt.Engine.Effects;

namespace Brelt.Game.Demo;

/// <summary>
/// Shows the effect templates in the showcase: a blood spot that stays, and a blood splash and a puff of dust that
/// play again every few seconds. Each is copied once and replayed, so the showcase allocates nothing per frame.
/// </summary>
public sealed class ShowcaseEffects : Behaviour
{
    private ParticleEffect? _splash;
    private ParticleEffect? _spot;
    private ParticleEffect? _dust;
    private Transform? _splashPoint;
    private Transform? _spotPoint;
    private Transform? _dustPoint;

    /// <summary>Seconds of scaled time between two plays of the splash and the dust.</summary>
    private float _interval = 1.6f;

    [NonSerialized] private ParticleEffect? _splashCopy;
    [NonSerialized] private ParticleEffect? _dustCopy;
    [NonSerialized] private float _timer;

    protected override void OnFirstFrame()
    {
        Place(_spot, _spotPoint);
        _splashCopy = Place(_splash, _splashPoint);
        _dustCopy = Place(_dust, _dustPoint);
    }

    protected override void OnFrame()
    {
        _timer += Clock.DeltaTime;
        if (_timer < _interval)
            return;
        _timer -= _interval;
        if (EngineObject.Exists(_splashCopy))
            _splashCopy!.Play();
        if (EngineObject.Exists(_dustCopy))
            _dustCopy!.Play();
    }

    private static ParticleEffect? Place(ParticleEffect? template, Transform? point)
    {
        if (!EngineObject.Exists(template) || !EngineObject.Exists(point))
            return null;
        var copy = SceneObject.Instantiate(template!, point!.Position, Quaternion.Identity);
        // Replayed here rather than copied again.
        copy.DestroyWhenDone = false;
        return copy;
    }
}
