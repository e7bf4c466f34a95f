using Brelt.Engine.Assets;

namespace Brelt.Engine.Tests.Assets;

/// <summary>A data asset whose numbers have declared ranges: on fields, on auto-properties, in records and lists.</summary>
public sealed class RangedAsset : DataAsset
{
    [ValueRange(Above = 0)]
    public float Speed = 1f;

    [ValueRange(AtLeast = 0, AtMost = 1)]
    public float Share { get; private set; } = 0.5f;

    [ValueRange(Above = 0)]
    public float? Optional;

    public Stage Inner = new();

    public List<Stage> Stages = new();

    public RangedAsset? Next;
}

[Serializable]
public sealed class Stage
{
    [ValueRange(AtLeast = 1, Below = 10)]
    public int Count { get; private set; } = 1;

    public double Free;
}
