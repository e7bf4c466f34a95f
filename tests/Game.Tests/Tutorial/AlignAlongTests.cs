/*
 * Checks that an AlignAlong component turns its object until the up axis points from one transform
 * to another. The test builds a small scene in code, then repeats one cycle: move the second
 * transform, step the host, read the turned object's axes.
 */
using System.Numerics;
using _Brelt.Scripts.Visuals;
using Brelt.Engine;
using Brelt.Engine.SceneManagement;
using Brelt.Game.Tests.Gameplay;

namespace Brelt.Game.Tests.Tutorial;

public sealed class AlignAlongTests
{
    [Fact]
    public void TheUpAxis_FollowsTheLineBetweenTheTransforms_AndStaysWhenTheyMeet()
    {
        using var host = new HeadlessHost();
        Transform from = null!, to = null!, hand = null!;
        host.Engine.Scenes.AddToBuild(new CodeSceneSource("Arm", scene =>
        {
            from = SceneObject.CreateIn(scene, "Elbow").Transform;
            to = SceneObject.CreateIn(scene, "Wrist").Transform;
            to.Position = new Vector3(1f, 1f, 0f);
            var pose = SceneObject.CreateIn(scene, "Pose");
            pose.Transform.Position = new Vector3(5f, 0f, 0f);
            // Place and size differ from the defaults, so a component that reset either one would
            // be caught below.
            pose.Transform.LocalScale = new Vector3(2f, 2f, 2f);
            pose.AddComponent<AlignAlong>().Set("_from", from).Set("_to", to);
            hand = pose.Transform;
        }));
        host.Engine.Start("Arm");

        host.Step();
        AssertUp(Vector3.Normalize(new Vector3(1f, 1f, 0f)), hand.Up);
        // Only the turn is set: the place and the size stay.
        Assert.Equal(new Vector3(5f, 0f, 0f), hand.Position);
        Assert.Equal(new Vector3(2f, 2f, 2f), hand.LocalScale);

        to.Position = new Vector3(-2f, -0.5f, 0f);
        host.Step();
        AssertUp(Vector3.Normalize(new Vector3(-2f, -0.5f, 0f)), hand.Up);

        // Straight down is the one turn the shortest-arc rule has no axis for.
        to.Position = new Vector3(0f, -3f, 0f);
        host.Step();
        AssertUp(-Vector3.UnitY, hand.Up);

        // With both points in one place the direction has zero length and can't be normalised, so
        // the rotation of the step before must survive exactly.
        var before = hand.Rotation;
        to.Position = from.Position;
        host.Step();
        Assert.Equal(before, hand.Rotation);
    }

    /// <summary>
    /// Compares by distance because normalising and rotating leave small float rounding errors.
    /// </summary>
    private static void AssertUp(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"up {actual}, wanted {expected}");
}
