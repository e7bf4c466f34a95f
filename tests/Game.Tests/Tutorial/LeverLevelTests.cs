using System.Numerics;
using Brelt.Engine;
using Brelt.Game.Tests.Gameplay;

namespace Brelt.Game.Tests.Tutorial;

/// <summary>
/// The lever level: touching the lever's knob lifts the door for one round, and what the hand does meanwhile decides
/// the level. The hand is put in place frame by frame, as a drag would keep it.
/// </summary>
public sealed class LeverLevelTests
{
    private static readonly Vector3 Knob = new(-1.42f, 1.22f, 0f);

    /// <summary>Where the hand waits after the pull, for the whole round of the door and a while after it.</summary>
    [Theory]
    [InlineData("in the doorway, under the lifted door", 0.5f, 0.2f, "OnFail")] // the door comes down on it
    [InlineData("on the star, through the lifted door", 1.2f, 0.8f, "OnWin")]
    [InlineData("back below the doorway", -0.7f, -1.2f, null)] // the door shuts on nothing: the level goes on
    public void AfterThePull_WhereTheHandWaits_DecidesTheLevel(string where, float x, float y, string? outcome)
    {
        using var w = new SandboxWorld(null, "Lever");
        w.Host.RunUntil(() => w.Runner.Report.Events.Contains("StartGame"), 60);
        var door = Find(w.Level.Transform, "Castle/Door");
        var shut = door.LocalPosition.Y;

        Hold(w, Knob, 10);
        Hold(w, w.Hand.Transform.Position, 60); // the door is well up by then
        Assert.True(door.LocalPosition.Y > shut + 2f, $"the door after the pull: {door.LocalPosition.Y}");
        Hold(w, new Vector3(x, y, 0f), 60 * 15);

        var expected = outcome is null ? new[] { "StartGame" } : ["StartGame", outcome];
        Assert.True(w.Runner.Report.Events.SequenceEqual(expected), $"the hand {where}: {string.Join(", ", w.Runner.Report.Events)}");
        if (outcome == "OnFail")
            Assert.Equal("The door got you!", w.Level.LoseReason);
        Assert.Empty(w.Log.Errors);
    }

    [Fact]
    public void TheDoor_ShutsAfterItsRound_AndTheLeverLiftsItAgain()
    {
        using var w = new SandboxWorld(null, "Lever");
        w.Host.RunUntil(() => w.Runner.Report.Events.Contains("StartGame"), 60);
        var door = Find(w.Level.Transform, "Castle/Door");
        var shut = door.LocalPosition.Y;
        var home = w.Hand.Transform.Position;

        for (var pull = 1; pull <= 2; pull++)
        {
            Hold(w, Knob, 10);
            Hold(w, home, 60);
            Assert.True(door.LocalPosition.Y > shut + 2f, $"pull {pull}: the door at {door.LocalPosition.Y}");
            Hold(w, home, 60 * 12);
            Assert.Equal(shut, door.LocalPosition.Y, 3);
        }
        Assert.Equal(["StartGame"], w.Runner.Report.Events);
        Assert.Empty(w.Log.Errors);
    }

    private static void Hold(SandboxWorld w, Vector3 at, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            w.Hand.Transform.Position = at;
            w.Host.Step();
        }
    }

    private static Transform Find(Transform root, string path)
    {
        var t = root;
        foreach (var name in path.Split('/'))
            t = t.Find(name) ?? throw new InvalidOperationException($"No '{name}' under '{t.SceneObject.Name}'.");
        return t;
    }
}
