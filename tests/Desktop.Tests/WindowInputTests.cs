using System.Text.Json;
using Xunit.Abstractions;

namespace Brelt.Desktop.Tests;

/// <summary>
/// Real pointer and key events from the X server reach the UI in window pixels: two clicks on the showcase's
/// button count two taps, a click on the toggle switches the music off, and Escape does not close the window.
/// Passes with a note where xvfb-run or xdotool is not installed.
/// </summary>
public sealed class WindowInputTests(ITestOutputHelper output)
{
    private const string Script = """
        #!/bin/bash
        dotnet "$BRELT_GAME" --scene Showcase --frames 400 --strict --report report.json > game.log 2>&1 &
        pid=$!
        for i in $(seq 100); do
          w=$(xdotool search --name '^Brelt$' 2>/dev/null | head -1)
          [ -n "$w" ] && break
          sleep 0.1
        done
        sleep 1
        # Held for a moment: the window library reports button states once per frame.
        click() { xdotool mousemove --window "$w" "$1" "$2"; sleep 0.1; xdotool mousedown 1; sleep 0.1; xdotool mouseup 1; sleep 0.2; }
        click 270 737
        click 270 737
        click 177 845
        xdotool key --window "$w" Escape
        wait $pid
        code=$?
        cat game.log
        exit $code
        """;

    [Fact]
    public async Task ClicksOnTheButtonAndToggleReachTheUi_AndEscapeKeepsTheWindowOpen()
    {
        var xvfb = VirtualScreen.FindOnPath("xvfb-run");
        if (xvfb is null || VirtualScreen.FindOnPath("xdotool") is null)
        {
            output.WriteLine("SKIPPED: xvfb-run or xdotool is not installed (run scripts/install-deps.sh).");
            return;
        }
        var dir = Directory.CreateTempSubdirectory("brelt-input-");
        try
        {
            var script = Path.Combine(dir.FullName, "clicks.sh");
            await File.WriteAllTextAsync(script, Script.Replace("\r", ""));
            var (exit, log) = await VirtualScreen.Run(xvfb, dir.FullName, ["bash", script],
                new Dictionary<string, string> { ["BRELT_GAME"] = VirtualScreen.GameBinary() });
            output.WriteLine(log);
            Assert.True(exit == 0, $"The run exited with {exit}:\n{log}");
            Assert.Contains("Showcase: 2 taps", log);
            Assert.Contains("Showcase: music off", log);
            using var report = JsonDocument.Parse(await File.ReadAllTextAsync(Path.Combine(dir.FullName, "report.json")));
            Assert.Equal(400, report.RootElement.GetProperty("frames").GetInt32());
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
