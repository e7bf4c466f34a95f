namespace Core.Meta.Analytics;

/// <summary>Which set of fields of a <see cref="VariableData"/> a variable uses.</summary>
public enum TrackingVariableType
{
    Int = 0,
    Float = 1,
}
