/*
 * Runs the shipped assets through the real game setup without a window. One test calls the asset
 * validation and expects a single summary line and exit code 0. The other plays the Demo scene
 * until a turn has been counted, then compares the scene with its configuration.
 */
using Brelt.App;
using Brelt.Engine;
using Brelt.Game.Demo;

namespace Brelt.Game.Tests;

public sealed class ShippedAssetsTests
{
    [Fact]
    public void ValidateAssets_OnTheShippedAssets_FindsNoProblem()
    {
        using var log = Log.Capture();
        var output = new StringWriter();

        var code = new GameRunner(new CommandLine { ValidateAssets = true }, log).ValidateAssets(output);

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Matches(@"^\d+ assets, 0 problems$", Assert.Single(lines).TrimEnd('\r'));
        Assert.Equal(0, code);
    }

    [Fact]
    public void DemoScene_FromFiles_SpawnsTheConfiguredSpinners_AndCountsTheirTurns()
    {
        using var log = Log.Capture();
        using var host = new HeadlessHost(1f / 60f, GameRunner.EngineOptionsFor(new CommandLine()));
        // Has to come before Start, which finds the Demo scene by its name.
        GameRunner.RegisterBuild(host.Engine);

        host.Engine.Start("Demo");
        var counter = Scenes.FindFirst<TurnCounter>()!;
        host.RunUntil(() => counter.Turns > 0, 600);

        var spinners = new List<Spinner>();
        Scenes.FindAll(spinners);
        Assert.Equal(DemoConfig.Instance.Count, spinners.Count);
        Assert.Equal(spinners.Count, counter.Spawned);
        var turned = spinners.First(s => s.Turns > 0);
        Assert.True(turned.Transform.GetChild(0).SceneObject.ActiveSelf);
        // The counter must have recorded the place of a spinner that really turned, not just any
        // position.
        Assert.Contains(spinners, s => s.Turns > 0 && s.Transform.Position == counter.LastTurnAt);
        Assert.Empty(log.Errors);
    }
}
