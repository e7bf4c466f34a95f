using System.Numerics;
using Brelt.Engine;
using Brelt.Engine.Animation;
using Brelt.Game.Tests.Gameplay;

namespace Brelt.Game.Tests.Tutorial;

/// <summary>
/// The bar loses the level on touching any part of the arm, and the stretch tutorial ends once: after the star is reached the swinging bar can no longer lose the level, and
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

    /// <summary>
    /// The bar held still, hanging straight down from its mount (x 0.3, y 0.15 to 3.95); the arm held in a pose where
    /// only the named part crosses it (the shoulder stays where it is). The hand is the row that lost before too.
    /// </summary>
    [Theory]
    [InlineData("hand", -1.3f, -2.25f, 0.3f, 2.6f)]
    [InlineData("lower arm", -0.9f, 2.6f, 1.5f, 2.6f)]
    [InlineData("elbow", 0.3f, 2.6f, 1.5f, 3.2f)]
    [InlineData("upper arm", 1.5f, 3.0f, 2.5f, 3.0f)]
    public void TheBarTouchingAnyPartOfTheArm_LosesTheLevel(string part, float forearmX, float forearmY, float handX, float handY)
    {
        using var w = new SandboxWorld(null, "Stretch");
        var pendulum = Find(w.Level.Transform, "Pendulum");
        pendulum.SceneObject.GetComponent<ClipPlayer>()!.Enabled = false;
        // The star is out of play, so the arm can take its pose across it.
        Find(w.Level.Transform, "Star/Zone").SceneObject.SetActive(false);
        var forearm = w.Joints.Joints[0].Transform;
        w.Host.RunUntil(() => w.Runner.Report.Events.Contains("StartGame"), 60);

        var mount = pendulum.LocalPosition;

        // The bar stays out of the plane while the arm takes its pose (a pose taken at once sweeps the touch zones
        // across everything on the way), then comes into the plane where the arm is.
        for (var i = 0; i < 80; i++)
        {
            pendulum.LocalRotation = Quaternion.Identity;
            pendulum.LocalPosition = i < 20 ? mount + new Vector3(0f, 0f, 6f) : mount;
            forearm.Position = new Vector3(forearmX, forearmY, 0f);
            w.Hand.Transform.Position = new Vector3(handX, handY, 0f);
            w.Host.Step();
        }

        Assert.True(w.Runner.Report.Events.SequenceEqual(["StartGame", "OnFail"]), $"the bar on the {part}: {string.Join(", ", w.Runner.Report.Events)}");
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
