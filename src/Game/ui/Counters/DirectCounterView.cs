using System.Globalization;
using Brelt.Engine;
using Brelt.Engine.UI;

namespace Core.UI.Counters;

/// <summary>Shows the value as it is, in decimal; the prefix and postfix are not used.</summary>
public sealed class DirectCounterView : CounterViewBase
{
    private Text? _target;

    public override void UpdateValue(int value)
    {
        if (EngineObject.Exists(_target))
            _target!.Content = value.ToString(CultureInfo.InvariantCulture);
    }
}
