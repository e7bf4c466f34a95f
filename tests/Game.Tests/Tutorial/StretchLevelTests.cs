using Brelt.Engine;
using Brelt.Game.Tests.Gameplay;

namespace Brelt.Game.Tests.Tutorial;

/// <summary>
/// The stretch tutorial ends once: after the star is reached the swinging bar can no longer lose the level, and
/// after the bar hit the hand the star can no longer win it (the level handler itself raises every call it gets).
/// </summary>
public sealed class StretchLevelTests
{
    [Theory]
    [InlineData("win", "Pendulum/Weight", "OnWin")]
    [InlineData("lose", "Star", "OnFail")]
    public void AfterTheOutcome_TheOtherZone_EndsNothing(string play, string otherZone, string outcome)
    {
        using var w = new SandboxWorld(play, "Stretch");
        w.Host.RunUntil(() => w.Session.Ended, 60 * 20);
        var other = Find(w.Level.Transform, otherZone);

        // The hand is held on the other zone for a whole swing of the bar.
        for (var i = 0; i < 60 * 4; i++)
        {
            w.Hand.Transform.Position = other.Position;
            w.Host.Step();
        }

        Assert.Equal(["StartGame", outcome], w.Runner.Report.Events);
        Assert.Empty(w.Log.Errors);
    }

    private static Transform Find(Transform root, string path)
    {
        var t = root;
        foreach (var name in path.Split('/'))
            t = t.Find(name) ?? throw new InvalidOperationException($"No '{name}' under '{t.SceneObject.Name}'.");
        return t;
    }
}
