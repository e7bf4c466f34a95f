using System.Collections;
using System.Globalization;
using Brelt.Engine;
using Brelt.Engine.UI;

namespace Core.UI.Counters;

/// <summary>
/// A rolling number: asked for a value, it steps toward it by <c>_step</c> once a frame, never past it, showing each
/// step in <c>_format</c>. Every request starts one more rolling routine while the earlier ones keep stepping, so
/// requests in quick succession roll faster.
/// </summary>
public sealed class DigitalCounter : CounterViewBase
{
    private Text? _target;
    private string _format = "000000";
    private int _step = 1;
    private bool _trimZeros;
    [NonSerialized] private int _currentValue;
    [NonSerialized] private int _targetValue;

    /// <summary>The number shown now.</summary>
    public int CurrentValue => _currentValue;

    /// <summary>The number rolled toward.</summary>
    public int TargetValue => _targetValue;

    public Text? Target => _target;

    public override void UpdateValue(int value)
    {
        _targetValue = value;
        if (SceneObject.ActiveInHierarchy)
            StartRoutine(Roll());
        else
            UpdateValueInstantly(value);
    }

    /// <summary>Shows <paramref name="value"/> at once; a roll still running stops there.</summary>
    public void UpdateValueInstantly(int value)
    {
        _targetValue = value;
        _currentValue = value;
        Show(value);
    }

    public override void ShowValueAtOnce(int value) => UpdateValueInstantly(value);

    /// <summary>Editor aid: takes the first text label of this object or its children.</summary>
    public void Reset() => _target = GetComponentInChildren<Text>(includeInactive: true);

    private IEnumerator Roll()
    {
        // A step below 1 would never arrive.
        var step = Math.Max(1, _step);
        while (_currentValue != _targetValue)
        {
            _currentValue = _currentValue < _targetValue
                ? (int)Math.Min((long)_currentValue + step, _targetValue)
                : (int)Math.Max((long)_currentValue - step, _targetValue);
            Show(_currentValue);
            yield return null;
        }
    }

    private void Show(int value)
    {
        if (!EngineObject.Exists(_target))
            return;
        var number = value.ToString(_format, CultureInfo.InvariantCulture);
        if (_trimZeros)
            number = number.TrimStart('0');
        _target!.Content = Prefix + number + Postfix;
    }
}
