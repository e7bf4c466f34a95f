namespace Core.Meta.Analytics;

/// <summary>
/// The statistics of one tracked variable: the highest value seen, the last one, and the totals of its increases
/// and decreases, once for whole and once for fractional values. Stored as JSON under "Analytics." + <see cref="Key"/>,
/// with the members in the order declared here.
/// </summary>
[Serializable]
public struct VariableData
{
    /// <summary>The variable's key, without the "Analytics." prefix.</summary>
    public string Key;

    /// <summary>Which set of fields was written last; the value properties read and write that set.</summary>
    public TrackingVariableType Type;

    public int MaxIntValue;
    public int CurrentIntValue;
    public int AddIntValue;
    public int ReducedIntValue;

    public float MaxFloatValue;
    public float CurrentFloatValue;
    public float AddFloatValue;
    public float ReducedFloatValue;

    public float MaxValue
    {
        readonly get => Type switch { TrackingVariableType.Int => MaxIntValue, TrackingVariableType.Float => MaxFloatValue, _ => throw UnknownType() };
        set
        {
            if (IsInt())
                MaxIntValue = (int)value;
            else
                MaxFloatValue = value;
        }
    }

    public float CurrentValue
    {
        readonly get => Type switch { TrackingVariableType.Int => CurrentIntValue, TrackingVariableType.Float => CurrentFloatValue, _ => throw UnknownType() };
        set
        {
            if (IsInt())
                CurrentIntValue = (int)value;
            else
                CurrentFloatValue = value;
        }
    }

    public float AddValue
    {
        readonly get => Type switch { TrackingVariableType.Int => AddIntValue, TrackingVariableType.Float => AddFloatValue, _ => throw UnknownType() };
        set
        {
            if (IsInt())
                AddIntValue = (int)value;
            else
                AddFloatValue = value;
        }
    }

    public float ReducedValue
    {
        readonly get => Type switch { TrackingVariableType.Int => ReducedIntValue, TrackingVariableType.Float => ReducedFloatValue, _ => throw UnknownType() };
        set
        {
            if (IsInt())
                ReducedIntValue = (int)value;
            else
                ReducedFloatValue = value;
        }
    }

    /// <summary>The statistic named by <paramref name="trackingType"/>, of the set <see cref="Type"/> names.</summary>
    public readonly float GetValue(TrackingType trackingType) => trackingType switch
    {
        TrackingType.Max => MaxValue,
        TrackingType.Current => CurrentValue,
        TrackingType.Added => AddValue,
        TrackingType.Reduced => ReducedValue,
        _ => throw new ArgumentOutOfRangeException(nameof(trackingType), trackingType, "Not a tracking type."),
    };

    public override readonly string ToString() => Type == TrackingVariableType.Float
        ? $"{Key}: current {CurrentFloatValue}, max {MaxFloatValue}, added {AddFloatValue}, reduced {ReducedFloatValue}"
        : $"{Key}: current {CurrentIntValue}, max {MaxIntValue}, added {AddIntValue}, reduced {ReducedIntValue}";

    /// <summary>What makes a stored record unusable, in words (an unknown type, a number that is not finite); null when it can be used.</summary>
    public static string? Problem(VariableData data)
    {
        if (data.Type is not (TrackingVariableType.Int or TrackingVariableType.Float))
            return $"its type {(int)data.Type} is neither Int (0) nor Float (1)";
        if (!float.IsFinite(data.MaxFloatValue) || !float.IsFinite(data.CurrentFloatValue) || !float.IsFinite(data.AddFloatValue) || !float.IsFinite(data.ReducedFloatValue))
            return "one of its float values is not a finite number";
        return null;
    }

    private readonly bool IsInt() => Type switch
    {
        TrackingVariableType.Int => true,
        TrackingVariableType.Float => false,
        _ => throw UnknownType(),
    };

    private readonly ArgumentOutOfRangeException UnknownType() =>
        new(nameof(Type), Type, $"The tracked variable '{Key}' has no value set of this type.");
}
