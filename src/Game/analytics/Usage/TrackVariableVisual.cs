/*
 * Shows one tracked variable on a text label, fed from two sides: the first frame reads the record
 * already known or stored, and while the component is enabled the tracker's change event brings
 * each newer one.
 */
using System.Globalization;
using System.Text;
using Brelt.Engine;
using Brelt.Engine.UI;
using Core.Meta.Analytics;
using Quillmoor.Meta.Runtime.Analytics;

namespace Quillmoor.Meta.Usage.Analytics.Scripts;

/// <summary>A label that shows a tracked variable's current value, maximum and total increase, kept up to date.</summary>
public sealed class TrackVariableVisual : Behaviour
{
    public const string Format = "current:{0} \nmax:{1} \nall sum:{2}";
    private static readonly CompositeFormat Text = CompositeFormat.Parse(Format);

    private Text? _text;
    private TrackingVariable _variable = new();
    [NonSerialized] private Action<VariableData>? _onDataChange;

    protected override void OnFirstFrame()
    {
        // The lookup creates no record, so for a key not tracked yet the label keeps its content
        // until the first change arrives.
        if (!VariableTracker.TryGetData(_variable.Key, out var data))
            Log.Info("data not found!", this);
        else
            Show(data);
    }

    protected override void OnEnable()
    {
        _onDataChange ??= OnDataChange;
        VariableTracker.DataChange += _onDataChange;
    }

    /// <summary>
    /// The event is static and outlives the component, so without this it would go on calling a
    /// disabled label.
    /// </summary>
    protected override void OnDisable() => VariableTracker.DataChange -= _onDataChange;

    private void OnDataChange(VariableData data)
    {
        if (data.Key == _variable.Key)
            Show(data);
    }

    private void Show(VariableData data)
    {
        if (EngineObject.Exists(_text))
            _text!.Content = string.Format(CultureInfo.InvariantCulture, Text, data.CurrentIntValue, data.MaxIntValue, data.AddIntValue);
    }
}
