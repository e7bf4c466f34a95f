using Brelt.Engine.Rendering;
using Brelt.Game.Tests.Gameplay;
using Brelt.Game.Tests.Levels;

namespace Brelt.Game.Tests.Eating;

/// <summary>The target of each shooting level is seen whole: it lies clear of the coin counter and the goal line in a portrait and in a wide window.</summary>
public sealed class QuickDrawLayoutTests
{
    [Theory]
    [InlineData("QuickDraw", Screen.DefaultWidth, Screen.DefaultHeight)]
    [InlineData("QuickDraw", 1280, 720)]
    [InlineData("QuickDraw", 720, 1600)]
    [InlineData("LinedUp", Screen.DefaultWidth, Screen.DefaultHeight)]
    [InlineData("LinedUp", 1280, 720)]
    [InlineData("LinedUp", 720, 1600)]
    public void TheTarget_LiesClearOfTheCoinCounterAndTheGoalLine(string level, int width, int height)
    {
        using var w = new SandboxWorld(null, level);
        try
        {
            Screen.SetSize(width, height);
            w.Host.RunFrames(2);
            var target = ScreenBounds.Of(w.Level.Transform.Find("Circus")!.Find("Bullseye")!);
            foreach (var ui in (string[])["Coin Counter", "GoalPanel"])
            {
                var rect = ScreenBounds.OfGraphic(w.Host.Engine, ui);
                Assert.False(ScreenBounds.Overlap(target, rect), $"At {width} x {height} the target {target} lies over the {ui} {rect}.");
            }
        }
        finally
        {
            Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
        }
    }
}
