using System.Text;
using Brelt.Engine;

namespace Brelt.Game.Tests.Robustness;

/// <summary>
/// The shipped files and a few hundred malformed variants of them through the game's own readers: nothing may
/// crash or hang, and a variant that is certainly invalid must be refused with an error.
/// </summary>
public sealed class MalformedInputTests
{
    private static readonly string ShippedAssets = Path.Combine(AppContext.BaseDirectory, "assets");

    // Without this the "must be refused" check below could pass on a loader that refuses everything.
    [Fact]
    public void ShippedFiles_AsShipped_LoadWithoutAnyError()
    {
        using var log = Log.Capture();
        using var loaders = new RealLoaders(ShippedAssets);

        var failures = MalformedInputs.Sources(ShippedAssets)
            .Select(f => (f.Name, Outcome: loaders.Feed(f, f.Bytes)))
            .Where(r => r.Outcome.Fault is not null || r.Outcome.Errors.Count > 0)
            .Select(r => $"{r.Name}: {r.Outcome.Fault ?? string.Join(" | ", r.Outcome.Errors)}")
            .ToList();

        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Fact]
    public void MalformedVariants_AreRefusedByTheLoadersOwnErrors_WithoutCrashOrHang()
    {
        var variants = MalformedInputs.Generate(MalformedInputs.Sources(ShippedAssets));
        // Every shipped JSON file adds its variants; the upper end only guards against a table that runs away.
        Assert.InRange(variants.Count, 300, 4000);
        using var log = Log.Capture();
        using var loaders = new RealLoaders(ShippedAssets);

        var failures = new List<(Variant Variant, string Problem)>();
        foreach (var v in variants)
        {
            var outcome = loaders.Feed(v.Source, v.Bytes);
            if (outcome.Fault is { } fault)
                failures.Add((v, fault));
            else if (v.Breaks && outcome.Errors.Count == 0)
                failures.Add((v, "accepted without an error"));
        }

        Assert.True(failures.Count == 0, Report(failures, variants.Count));
    }

    /// <summary>Every failing variant, grouped by mutation kind; the file, kind and index make the variant again.</summary>
    private static string Report(List<(Variant Variant, string Problem)> failures, int total)
    {
        var text = new StringBuilder($"{failures.Count} of {total} malformed variants failed:");
        foreach (var kind in failures.GroupBy(f => f.Variant.Kind))
        {
            text.Append($"\n{kind.Key} ({kind.Count()}):");
            foreach (var (variant, problem) in kind)
                text.Append($"\n  {variant}: {problem}");
        }
        return text.ToString();
    }
}
