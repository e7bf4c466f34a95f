/*
 * Checks that declared ranges are enforced on two paths: AssetValidator.Run, which returns its
 * findings as Problems, and a normal Load, which logs them as errors and still returns the asset.
 * Each test writes its files through the fixture first and then runs one or both paths on the same
 * store.
 */
using Brelt.Engine.Assets;

namespace Brelt.Engine.Tests.Assets;

/// <summary>Numbers of data assets outside the ranges declared beside their fields are reported with file and field.</summary>
public sealed class ValueRangeTests : IDisposable
{
    private readonly AssetFixture _assets = new();

    public void Dispose() => _assets.Dispose();

    /// <summary>
    /// Five values are out of range. Speed 0 fails because "above" excludes its bound, and Count 10
    /// fails because "below" does too. Count 3 is fine, and Free has no range, so -100 passes.
    /// </summary>
    private const string Broken = """
        { "$type": "RangedAsset", "Speed": 0, "Share": 1.5, "Optional": -2,
          "Inner": { "Count": 0, "Free": -100 },
          "Stages": [ { "Count": 3 }, { "Count": 10 } ],
          "Next": { "$asset": "Data/Other" } }
        """;

    [Fact]
    public void Validation_ReportsEveryNumberOutsideItsRange_NestedRecordsAndListsIncluded()
    {
        _assets.Write("Data/Tuning", Broken);
        _assets.Write("Data/Other", """{ "$type": "RangedAsset", "Speed": -1 }""");

        var result = AssetValidator.Run(_assets.Store);

        // Order matters in this comparison: Other comes before Tuning, and within a file the
        // problems follow the fields. Other's fault appears once, under its own file, not again
        // through Tuning's Next.
        Assert.Equal(
            [
                "Data/Other.json: Other: field 'Speed': must be above 0, is -1",
                "Data/Tuning.json: Tuning: field 'Speed': must be above 0, is 0",
                "Data/Tuning.json: Tuning: field 'Share': must be at least 0 and at most 1, is 1.5",
                "Data/Tuning.json: Tuning: field 'Optional': must be above 0, is -2",
                "Data/Tuning.json: Tuning: field 'Inner.Count': must be at least 1 and below 10, is 0",
                "Data/Tuning.json: Tuning: field 'Stages[1].Count': must be at least 1 and below 10, is 10",
            ],
            result.Problems);
    }

    [Fact]
    public void ValuesInsideTheirRanges_AndLeftOutOptionals_AreNoProblem()
    {
        // Values sit close to the bounds: Share 1 is allowed because "at most" includes its bound,
        // and Count 9 is the last whole number below 10.
        _assets.Write("Data/Tuning", """{ "$type": "RangedAsset", "Speed": 0.001, "Share": 1, "Stages": [ { "Count": 9 } ] }""");

        Assert.Empty(AssetValidator.Run(_assets.Store).Problems);
    }

    [Fact]
    public void Loading_KeepsTheAsset_AndLogsEachProblemOnceAsAnError()
    {
        _assets.Write("Data/Tuning", Broken);
        // Leaving Speed out keeps its start value of 1, so the errors counted below come from
        // Tuning alone.
        _assets.Write("Data/Other", """{ "$type": "RangedAsset" }""");
        using var log = Log.Capture();

        var asset = _assets.Store.Load<RangedAsset>("Data/Tuning");
        // A second load must not log the five errors again.
        _assets.Store.Load<RangedAsset>("Data/Tuning");

        Assert.NotNull(asset);
        // The faulty value stays as written; it is neither clamped nor replaced by the default.
        Assert.Equal(0f, asset.Speed);
        var errors = log.Errors.Select(static e => e.Message).ToList();
        Assert.Equal(5, errors.Count);
        Assert.Contains("Data/Tuning.json: Tuning: field 'Inner.Count': must be at least 1 and below 10, is 0", errors);
    }

    [Fact]
    public void Validation_AlsoReportsAnAssetLoadedBeforeIt()
    {
        _assets.Write("Data/Tuning", """{ "$type": "RangedAsset", "Speed": 0 }""");
        using (Log.Capture())
            Assert.NotNull(_assets.Store.Load<RangedAsset>("Data/Tuning"));

        var result = AssetValidator.Run(_assets.Store);

        Assert.Equal(["Data/Tuning.json: Tuning: field 'Speed': must be above 0, is 0"], result.Problems);
    }
}
