/*
 * Checks the anti-aliasing choice and the frame time statistics. The choice is resolved against a
 * renderer name, stepped with Next, and passed through a preference store with Save and Load. The
 * statistics are fed known frame times and asked for ranks whose answers can be worked out by
 * hand.
 */
using Brelt.Engine.Rendering;
using Brelt.Engine.Storage;
using Brelt.Engine.Timing;

namespace Brelt.Engine.Tests.Rendering;

public sealed class AntiAliasingTests
{
    /// <summary>
    /// On and Off ignore the renderer name; only Auto reads it. The Radeon row mentions LLVM yet is
    /// hardware, so that word alone must not count as software, while the zink row hides llvmpipe
    /// inside a longer name.
    /// </summary>
    [Theory]
    [InlineData(AntiAliasing.Auto, "llvmpipe (LLVM 15.0.6, 256 bits)", false)]
    [InlineData(AntiAliasing.Auto, "softpipe", false)]
    [InlineData(AntiAliasing.Auto, "Mesa X11 SWRAST", false)]
    [InlineData(AntiAliasing.Auto, "zink Vulkan 1.3(llvmpipe (LLVM 15.0.6, 256 bits))", false)]
    [InlineData(AntiAliasing.Auto, "Apple Software Renderer", false)]
    [InlineData(AntiAliasing.Auto, "Google SwiftShader", false)]
    [InlineData(AntiAliasing.Auto, "NVIDIA GeForce RTX 3060/PCIe/SSE2", true)]
    [InlineData(AntiAliasing.Auto, "AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", true)]
    [InlineData(AntiAliasing.Auto, "Mesa Intel(R) UHD Graphics 620 (KBL GT2)", true)]
    [InlineData(AntiAliasing.Auto, "", true)] // a driver that names nothing is taken for hardware
    [InlineData(AntiAliasing.On, "llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData(AntiAliasing.Off, "NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    public void Multisampling_FollowsTheChoice_AndAutoLeavesItOffOnASoftwareRenderer(AntiAliasing mode, string renderer, bool expected) =>
        Assert.Equal(expected, AntiAliasingSetting.UsesMultisampling(mode, renderer));

    [Fact]
    public void TheChoice_IsStoredAsItsName_ReadBack_AndStepsAutoOnOff()
    {
        var store = new MemoryPreferenceStore();
        // Loaded before anything is saved, so this is the default for an empty store.
        var unset = AntiAliasingSetting.Load(store);
        var seen = new List<(AntiAliasing, string?)>();
        var mode = unset;
        for (var i = 0; i < 3; i++)
        {
            mode = AntiAliasingSetting.Next(mode);
            // Saving and loading in each round checks both the stored text and the mode read back
            // from it. Three steps lead from Auto through On and Off to Auto again.
            AntiAliasingSetting.Save(store, mode);
            seen.Add((AntiAliasingSetting.Load(store), store.GetString(AntiAliasingSetting.Key)));
        }

        Assert.Equal(AntiAliasing.Auto, unset);
        Assert.Equal([(AntiAliasing.On, "on"), (AntiAliasing.Off, "off"), (AntiAliasing.Auto, "auto")], seen);
    }

    [Theory]
    [InlineData("blurry", "'blurry'")]
    [InlineData(null, "an entry of kind Int")]
    public void AStoredValueThatIsNoMode_ReadsAsAuto_WithOneErrorNamingTheKey(string? text, string quoted)
    {
        var store = new MemoryPreferenceStore();
        if (text is null)
            store.SetInt(AntiAliasingSetting.Key, 4);
        else
            store.SetString(AntiAliasingSetting.Key, text);
        using var log = Log.Capture();

        // Loading twice shows that the error is raised once while both reads still fall back to
        // Auto.
        var modes = (AntiAliasingSetting.Load(store), AntiAliasingSetting.Load(store));

        Assert.Equal((AntiAliasing.Auto, AntiAliasing.Auto), modes);
        var error = Assert.Single(log.Errors);
        Assert.Contains(AntiAliasingSetting.Key, error.Message);
        Assert.Contains(quoted, error.Message);
    }

    [Fact]
    public void FrameWork_MedianAndP95_AreTheFramesAtThoseRanks_ToTheStep()
    {
        var stats = new FrameWorkStats();
        // Read before any frame is added: with no frames there is no median, and NaN says so.
        var empty = stats.Median;
        // 100 frames of just under 1..100 ms, shuffled, and two more below: the 51st of the 102 is the median, the 97th p95.
        foreach (var ms in Enumerable.Range(1, 100).OrderBy(static i => i * 37 % 101))
            stats.Add(ms - 0.004);
        stats.Add(double.NaN); // a clock that gave nothing counts as no time
        stats.Add(1e6); // beyond the histogram: counted in its last step

        Assert.True(double.IsNaN(empty));
        Assert.Equal(102, stats.Count);
        // The NaN frame ranks first as zero, so the 51st value is 50 - 0.004 = 49.996. It comes
        // back as 49.995, the middle of its step from 49.99 to 50.00. The 97th, 95.996, becomes
        // 95.995 in the same way.
        Assert.Equal(49.995, stats.Median, 3);
        Assert.Equal(95.995, stats.P95, 3);
        Assert.Equal(FrameWorkStats.MaxMilliseconds - FrameWorkStats.Step / 2, stats.Percentile(1), 3);
    }
}
