using Brelt.App;
using Brelt.Engine;
using Brelt.Engine.Effects;
using Core.UI.Popups;

namespace Brelt.Game.Tests.Levels;

/// <summary>The settings' "Blood" switch over the shipped levels, each played from its solution to the moment that bleeds.</summary>
public sealed class BloodSwitchTests
{
    [Theory]
    [InlineData("Buzz", "win")] // the swatted fly: its splash and its spot
    [InlineData("Dodger", "win")]
    [InlineData("DinnerGuest", "win")]
    [InlineData("DinnerGuest", "lose")] // the dog's bite
    [InlineData("FirstSlipper", "lose")]
    [InlineData("Guarded", "lose")]
    [InlineData("Snap", "lose")]
    [InlineData("FirstBite", "win")] // an enemy eaten
    [InlineData("TwoAtOnce", "win")]
    [InlineData("Runner", "win")]
    [InlineData("QuickDraw", "win")] // an enemy shot
    [InlineData("ThreeInARow", "win")]
    [InlineData("LinedUp", "win")]
    [InlineData("Duel", "win")] // the swordsman struck
    [InlineData("Shield", "win")]
    public void ALevelsBlood_ShowsWithTheSwitchOn_AndIsDustAndStarsWithItOff(string level, string outcome)
    {
        Assert.Equal((true, false), Play(level, outcome, blood: true));
        Assert.Equal((false, true), Play(level, outcome, blood: false));
    }

    /// <summary>Whether a dark red effect was ever seen emitting, and whether dust and stars were ever made.</summary>
    private static (bool Red, bool DustAndStars) Play(string level, string outcome, bool blood)
    {
        using var log = Log.Capture();
        var options = new CommandLine { Headless = true, LevelTemplate = level, StartNow = true, Autoplay = outcome };
        var runner = new GameRunner(options, log);
        using var host = new HeadlessHost(1f / 60f, GameRunner.EngineOptionsFor(options));
        if (!blood)
            host.Engine.Preferences.SetInt(SettingsPopup.BloodStateKey, 0);
        using var session = runner.SetUp(host.Engine)!;
        var red = false;
        var dust = false;
        var after = 0;
        host.RunUntil(() =>
        {
            foreach (var effect in ParticleEffect.AllEnabled)
            {
                var c = effect.StartColor;
                red |= effect.ParticleCount > 0 && c.R > 0.3f && c.G < 0.1f && c.B < 0.1f;
                dust |= effect.SceneObject.Name == "DustStars";
            }
            // The fly's spot comes after the win, once the fly has landed.
            return session.Ended && ++after > 240;
        }, 60 * 60);
        Assert.Equal(outcome == "win" ? "won" : "lost", session.Outcome);
        Assert.Empty(log.Errors);
        return (red, dust);
    }
}
