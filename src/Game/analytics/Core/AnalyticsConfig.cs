using Quillmoor.Core.Runtime.Configs;

namespace Core.Meta.Analytics;

/// <summary>The switches of the variable tracker.</summary>
public sealed class AnalyticsConfig : ObjectConfig<AnalyticsConfig>
{
    /// <summary>Off: every tracker operation does nothing.</summary>
    public bool EnableVariableTracking { get; private set; } = true;

    private bool _isAutoSave = true;

    /// <summary>Whether every applied change is written at once (otherwise only by a save of all dirty records).</summary>
    public bool IsAutoSave => EnableVariableTracking && _isAutoSave;
}
