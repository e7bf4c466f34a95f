using System.Collections;
using _Brelt.Scripts.Extensions;
using _Brelt.Scripts.GameplaySettings;
using Brelt.Engine;
using Brelt.Engine.Input;
using Brelt.Engine.Routines;

namespace _Brelt.Scripts.Level;

/// <summary>
/// Slow motion whenever no finger is down: a press brings the time scale back to 1, a release lowers it to the
/// minimum, each change spread over a fixed stretch of real time.
/// </summary>
public class TimeDilation : Behaviour
{
    [NonSerialized] private TimeDilationSettings _settings = null!;
    [NonSerialized] private RoutineHandle _changeTimeScaleRoutine;

    protected override void OnCreate() => _settings = Settings.Instance.TimeDilation;

    /// <summary>Switches dilation on or off; off also brings normal time back (the change outlives the disabling).</summary>
    public void SetEnable(bool isEnable)
    {
        Enabled = isEnable;
        if (!isEnable)
            this.RestartRoutine(ref _changeTimeScaleRoutine, ChangeTimeScale(1f));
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

    private IEnumerator ChangeTimeScale(float endScale)
    {
        var start = Clock.TimeScale;
        var duration = _settings.TimeChangeDuration;
        var t = 0f;
        while (true)
        {
            if (t >= duration)
            {
                Clock.TimeScale = endScale;
                yield break;
            }
            Clock.TimeScale = start + MathX.Clamp01(t / duration) * (endScale - start);
            yield return null;
            t += Clock.UnscaledDeltaTime;
        }
    }
}
