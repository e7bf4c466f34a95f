/*
 * Checks that Log strips style tags in either letter case before an entry is recorded, while other
 * angle brackets stay. Outer spaces go in the tagged sample but are kept in the plain one.
 */
using Brelt.Engine;

namespace Brelt.Engine.Tests.Logging;

public sealed class LogMarkupTests
{
    [Theory]
    [InlineData("<color=#0000FF> FTUE: 10 </color>", "FTUE: 10")]
    [InlineData("<b>Won</b> level <size=40>3</size>", "Won level 3")]
    [InlineData("<COLOR=red>loud</COLOR>", "loud")]
    [InlineData("List<int> and <none> and a < b > c", "List<int> and <none> and a < b > c")]
    [InlineData("  plain, spaces kept  ", "  plain, spaces kept  ")]
    public void EveryLine_ReachesTheSinks_WithoutStyleTags(string message, string written)
    {
        using var log = Log.Capture();
        Log.Warning(message);

        Assert.Equal(written, Assert.Single(log.Entries).Message);
    }
}
