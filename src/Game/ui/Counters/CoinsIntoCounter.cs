using System.Numerics;
using Brelt.Engine;
using Brelt.Engine.Effects;
using Brelt.Engine.Rendering;
using Brelt.Engine.UI;
using Quillmoor.Meta.Runtime.Economic.Currencies;

namespace Core.UI.Counters;

/// <summary>
/// Shows coins flying into the counter whenever the balance grows: a burst of coin particles in the world, from the
/// middle of the view, pulled into the point of the view that lies behind the counter's icon (the burst's own
/// <see cref="TargetParticles"/> does the pull). A burst has one particle a coin, at most <c>_maxParticles</c>.
/// </summary>
public sealed class CoinsIntoCounter : Behaviour
{
    private Currency? _currency;
    private ParticleEffect? _burstTemplate;
    private UiRect? _icon;
    private float _depth = 6f;
    private int _maxParticles = 24;

    [NonSerialized] private SceneObject? _target;
    [NonSerialized] private ParticleEffect? _lastBurst;
    [NonSerialized] private Currency.CurrencyDifferentChange? _onChanged;

    protected override void OnEnable()
    {
        if (_currency is not null)
            _currency.CountChanged += _onChanged ??= OnCountChanged;
    }

    protected override void OnDisable()
    {
        if (_currency is not null && _onChanged is not null)
            _currency.CountChanged -= _onChanged;
    }

    protected override void OnLateFrame()
    {
        // The camera may move or shake while the coins fly: the target stays behind the icon.
        if (Exists(_lastBurst) && Exists(_target) && IconPoint() is { } point)
            _target!.Transform.Position = point;
    }

    private void OnCountChanged(int difference)
    {
        if (difference <= 0 || !Exists(_burstTemplate) || Camera.Main is not { } camera || IconPoint() is not { } point)
            return;
        if (!Exists(_target))
        {
            _target = new SceneObject("Coin Target");
            _target.KeepAcrossLoads();
        }
        _target!.Transform.Position = point;
        var from = camera.ScreenToWorldPoint(new Vector3(Screen.Width * 0.5f, Screen.Height * 0.55f, _depth));
        var burst = SceneObject.Instantiate(_burstTemplate!, from, Quaternion.Identity);
        burst.GetComponent<TargetParticles>()?.SetTarget(_target.Transform);
        burst.Emit(Math.Min(difference, _maxParticles));
        _lastBurst = burst;
    }

    private Vector3? IconPoint()
    {
        if (!Exists(_icon) || Camera.Main is not { } camera)
            return null;
        var center = _icon!.ScreenRect.Center;
        return camera.ScreenToWorldPoint(new Vector3(center.X, center.Y, _depth));
    }

    protected override void OnDestroy()
    {
        if (Exists(_target))
            Destroy(_target!);
    }
}
