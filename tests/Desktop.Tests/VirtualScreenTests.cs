/*
 * Runs RequireTools with a tool name that does not exist, once with the requirement variable unset
 * and once set to 1, and checks which exception comes out.
 */
using Xunit.Sdk;

namespace Brelt.Desktop.Tests;

/// <summary>A window test whose tools are missing is reported as skipped, or as failed where the screen is required.</summary>
public sealed class VirtualScreenTests
{
    [Theory]
    [InlineData(null)]
    [InlineData("1")]
    public void AMissingToolSkipsTheTest_OrFailsItWhereTheScreenIsRequired(string? require)
    {
        // The variable belongs to the whole process, so the finally block restores it for later
        // tests.
        var before = Environment.GetEnvironmentVariable(VirtualScreen.RequireVariable);
        Environment.SetEnvironmentVariable(VirtualScreen.RequireVariable, require);
        try
        {
            // Recording the exception keeps the skip from skipping this test itself.
            var ex = Record.Exception(() => VirtualScreen.RequireTools("dotnet", "brelt-no-such-tool"));
            if (require == "1")
                Assert.Contains("brelt-no-such-tool not found", Assert.IsType<FailException>(ex).Message);
            else
                Assert.Contains("brelt-no-such-tool not found", Assert.IsType<Xunit.SkipException>(ex).Message);
        }
        finally
        {
            Environment.SetEnvironmentVariable(VirtualScreen.RequireVariable, before);
        }
    }
}
