/*
 * Checks how ResourceStore.Normalize turns a written path into the store's form, and which paths
 * it rejects with an ArgumentException.
 */
using Brelt.Engine.Assets;

namespace Brelt.Engine.Tests.Assets;

public sealed class AssetPathTests
{
    /// <summary>
    /// The rows cover backslashes, the .json extension, outer spaces and a trailing slash.
    /// </summary>
    [Theory]
    [InlineData("Configs/Settings", "Configs/Settings")]
    [InlineData("Configs\\Settings.json", "Configs/Settings")]
    [InlineData(" Levels/Dog01/ ", "Levels/Dog01")]
    public void Normalize_GivesTheStorePath(string path, string expected) => Assert.Equal(expected, ResourceStore.Normalize(path));

    /// <summary>
    /// Empty, parent, rooted, doubled and dot segments are refused, not repaired.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("../secret")]
    [InlineData("Configs/../../etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("C:/Windows/win")]
    [InlineData("Configs//Settings")]
    [InlineData("./Configs")]
    public void Normalize_RefusesPathsThatCouldLeaveTheFolder(string path) =>
        Assert.Throws<ArgumentException>(() => ResourceStore.Normalize(path));
}
