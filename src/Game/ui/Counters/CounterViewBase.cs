using System.Globalization;
using Brelt.Engine;

namespace Core.UI.Counters;

/// <summary>A view that shows an integer, in the way of its kind.</summary>
public abstract class CounterViewBase : Behaviour
{
    private string _prefix = "";
    private string _postfix = "";

    /// <summary>Written before the number by the kinds that use it.</summary>
    public string Prefix { get => _prefix; protected set => _prefix = value ?? ""; }

    /// <summary>Written after the number by the kinds that use it.</summary>
    public string Postfix { get => _postfix; protected set => _postfix = value ?? ""; }

    public abstract void UpdateValue(int value);

    /// <summary>Shows <paramref name="value"/> as it stands, with no roll or effect of a change (what a view shows when it first appears).</summary>
    public virtual void ShowValueAtOnce(int value) => UpdateValue(value);

    /// <summary><see cref="Prefix"/>, the value in decimal, <see cref="Postfix"/>.</summary>
    public string PrepareValue(int value) => _prefix + value.ToString(CultureInfo.InvariantCulture) + _postfix;
}
