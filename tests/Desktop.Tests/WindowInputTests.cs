using System.Text.Json;
using Xunit.Abstractions;

namespace Brelt.Desktop.Tests;

/// <summary>
/// Real pointer and key events from the X server reach the UI in window pixels: clicks on the showcase's button
/// count taps, a click on the toggle switches the music off, Escape does not close the window, and the wheel scrolls
/// the licence agreement.
/// Skipped where xvfb-run or xdotool is not installed. The input is driven by a script that sleeps between events
/// of the real X server, so a machine loaded enough to stall the window for those moments can fail them: they carry
/// the timing trait, by which a run can leave them out.
/// </summary>
[Trait("Timing", "Sensitive")]
public sealed class WindowInputTests(ITestOutputHelper output)
{
    private const string Start = """
        #!/bin/bash
        dotnet "$BRELT_GAME" --scene Showcase --frames 400 --strict --report report.json --data-dir data > game.log 2>&1 &
        pid=$!
        for i in $(seq 100); do
          w=$(xdotool search --name '^Brelt$' 2>/dev/null | head -1)
          [ -n "$w" ] && break
          sleep 0.1
        done
        sleep 1

        """;

    private const string End = """

        xdotool key --window "$w" Escape
        wait $pid
        code=$?
        cat game.log
        exit $code
        """;

    [SkippableFact]
    public async Task ClicksOnTheButtonAndToggleReachTheUi_AndEscapeKeepsTheWindowOpen()
    {
        var log = await RunShowcase("""
            click() { xdotool mousemove --window "$w" "$1" "$2"; sleep 0.1; xdotool mousedown 1; sleep 0.1; xdotool mouseup 1; sleep 0.2; }
            click 270 737
            click 270 737
            click 177 845
            """);
        Assert.Contains("Showcase: 2 taps", log);
        Assert.Contains("Showcase: music off", log);
    }

    [SkippableFact]
    public async Task ClicksShorterThanAFrame_RegisterBothEdges()
    {
        // Each press is held 8 ms of a 16.7 ms frame, at irregular moments; read once per frame, about a third of
        // them were let go before that read and never counted. The window is shrunk to a fifth (the button with
        // it) so that the software renderer's buffer swap, during which no events can be read, stays well below
        // the hold.
        var log = await RunShowcase("""
            xdotool windowsize "$w" 108 192
            sleep 0.5
            xdotool mousemove --window "$w" 54 147
            sleep 0.1
            for i in $(seq 10); do
              xdotool mousedown 1 sleep 0.008 mouseup 1
              sleep 0.1$((RANDOM % 10))
            done
            """);
        Assert.Contains("Showcase: 10 taps", log);
    }

    [SkippableFact]
    public async Task TheWheelOverTheAgreement_ScrollsItsText()
    {
        // A first start: the licence popup, its "Read the agreement" button, then the wheel over the page or not.
        const string read = """
            sleep 3
            xdotool mousemove --window "$w" 270 502; sleep 0.1; xdotool mousedown 1; sleep 0.1; xdotool mouseup 1
            sleep 1
            xdotool mousemove --window "$w" 270 450
            sleep 0.3

            """;
        var still = await ShootAgreement(read);
        var scrolled = await ShootAgreement(read + "xdotool click --repeat 5 --delay 80 5\n");

        // Inside the page, well past the edges, the text has moved.
        var changed = 0;
        for (var y = 200; y < 690; y += 2)
            for (var x = 80; x < 450; x += 2)
                if (still[x, y] != scrolled[x, y])
                    changed++;
        Assert.True(changed > 2000, $"{changed} sampled pixels of the page changed");
        // Both show the agreement's page: light grey paper beside the text.
        Assert.Equal((244, 246, 250), still[75, 650]);
        Assert.Equal((244, 246, 250), scrolled[75, 650]);
    }

    private async Task<PngImage> ShootAgreement(string actions)
    {
        var xvfb = VirtualScreen.RequireTools("xvfb-run", "xdotool")[0];
        var dir = Directory.CreateTempSubdirectory("brelt-agreement-");
        try
        {
            var script = Path.Combine(dir.FullName, "read.sh");
            var start = Start.Replace("--scene Showcase --frames 400 --strict --report report.json", "--frames 420 --screenshot shot.png --screenshot-at 400");
            await File.WriteAllTextAsync(script, (start + actions + "wait $pid\ncode=$?\ncat game.log\nexit $code\n").Replace("\r", ""));
            var (exit, log) = await VirtualScreen.Run(xvfb, dir.FullName, ["bash", script],
                new Dictionary<string, string> { ["BRELT_GAME"] = VirtualScreen.GameBinary() });
            output.WriteLine(log);
            Assert.True(exit == 0, $"The run exited with {exit}:\n{log}");
            return PngImage.Read(Path.Combine(dir.FullName, "shot.png"));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>Runs the showcase under the virtual screen with the given xdotool lines and returns the game's log.</summary>
    private async Task<string> RunShowcase(string actions)
    {
        var xvfb = VirtualScreen.RequireTools("xvfb-run", "xdotool")[0];
        var dir = Directory.CreateTempSubdirectory("brelt-input-");
        try
        {
            var script = Path.Combine(dir.FullName, "clicks.sh");
            await File.WriteAllTextAsync(script, (Start + actions + End).Replace("\r", ""));
            var (exit, log) = await VirtualScreen.Run(xvfb, dir.FullName, ["bash", script],
                new Dictionary<string, string> { ["BRELT_GAME"] = VirtualScreen.GameBinary() });
            output.WriteLine(log);
            Assert.True(exit == 0, $"The run exited with {exit}:\n{log}");
            using var report = JsonDocument.Parse(await File.ReadAllTextAsync(Path.Combine(dir.FullName, "report.json")));
            Assert.Equal(400, report.RootElement.GetProperty("frames").GetInt32());
            return log;
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
