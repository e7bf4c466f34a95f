using System.Collections;
using _Brelt.Scripts.Extensions;
using _Brelt.Scripts.GameplaySettings;
using Brelt.Engine;
using Brelt.Engine.Input;
using Brelt.Engine.Routines;

namespace _Brelt.Scripts.Level;

/// <summary>
/// Slow motion whenever no finger is down: a press brings the time scale back to 1, a release lowers it to the
/// minimum, each change spread over a fixed stretch of real time. It moves the base scale, so a pause or a hit pause
/// held meanwhile stops time over it and, released, gives back the slow motion where it stands.
/// </summary>
public class TimeDilation : Behaviour
{
    [NonSerialized] private TimeDilationSettings _settings = null!;
    [NonSerialized] private RoutineHandle _changeTimeScaleRoutine;
    [NonSerialized] private bool _changed;

    protected override void OnCreate() => _settings = Settings.Instance.TimeDilation;

    protected override void OnDestroy()
    {
        // The slow motion of a level that is gone is nobody's to undo: the next level starts at normal speed.
        if (_changed)
            Clock.BaseTimeScale = 1f;
    }

    /// <summary>Switches dilation on or off; off also brings normal time back (the change outlives the disabling).</summary>
    public void SetEnable(bool isEnable)
    {
        Enabled = isEnable;
        if (!isEnable)
            this.RestartRoutine(ref _changeTimeScaleRoutine, ChangeTimeScale(1f));
    }

    /// <summary>Stops reacting and stops a change under way, leaving the slow motion as it is (a pause holds time now).</summary>
    public void Hold()
    {
        Enabled = false;
        _changeTimeScaleRoutine.Stop();
        _changeTimeScaleRoutine = default;
    }

    protected override void OnFrame()
    {
        // Both edges in one frame: the later one says whether a finger is down now.
        switch (Controls.GetPointerEdges())
        {
            case PointerEdges.Press:
            case PointerEdges.ReleaseThenPress:
                this.RestartRoutine(ref _changeTimeScaleRoutine, ChangeTimeScale(1f));
                break;
            case PointerEdges.Release:
            case PointerEdges.PressThenRelease:
                this.RestartRoutine(ref _changeTimeScaleRoutine, ChangeTimeScale(_settings.TimeScaleMin));
                break;
        }
    }

    private ChangeTimeScaleBody ChangeTimeScale(float endScale)
    {
        _changed = true;
        return ChangeTimeScaleBody.Rent(_settings, endScale);
    }

    /// <summary>Spreads the change of the time scale to the end scale over the settings' stretch of real time.</summary>
    private sealed class ChangeTimeScaleBody : PooledRoutine<ChangeTimeScaleBody>
    {
        private TimeDilationSettings _settings = null!;
        private float _endScale;
        private float _start;
        private float _duration;
        private float _t;
        private int _step;

        public static ChangeTimeScaleBody Rent(TimeDilationSettings settings, float endScale)
        {
            var body = Rent();
            body._settings = settings;
            body._endScale = endScale;
            return body;
        }

        public override bool MoveNext()
        {
            switch (_step)
            {
                case 0:
                    _start = Clock.BaseTimeScale;
                    _duration = _settings.TimeChangeDuration;
                    _t = 0f;
                    break;
                case 1:
                    _t += Clock.UnscaledDeltaTime;
                    break;
                default:
                    return false;
            }
            if (_t >= _duration)
            {
                _step = 2;
                Clock.BaseTimeScale = _endScale;
                return false;
            }
            Clock.BaseTimeScale = _start + MathX.Clamp01(_t / _duration) * (_endScale - _start);
            _step = 1;
            return true;
        }

        protected override void Clear()
        {
            _settings = null!;
            _step = 0;
        }
    }
}
