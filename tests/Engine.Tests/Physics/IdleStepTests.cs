/*
 * Plays one small scene twice through Play, with step skipping off and then on, and compares the
 * calls the two runs recorded. Play hands a fresh PhysicsTrace to the physics through
 * PhysicsSystem.ThreadTrace before the world is built and takes it away when the run ends. The
 * trace carries both the call texts and the count of skipped steps. A new kind of change needs a
 * member of Change, an InlineData row and a case in Play.
 */
using System.Numerics;
using Brelt.Engine.Physics;

namespace Brelt.Engine.Tests.Physics;

/// <summary>
/// A resting world skips its steps, and whatever wakes it or changes its pairs while it rests gives the same calls,
/// step by step, as a world that never skips: a box asleep on a floor inside a zone, a kinematic box in another zone,
/// then one change after the world has gone quiet.
/// </summary>
public sealed class IdleStepTests
{
    public enum Change
    {
        Nothing,
        VelocitySet,
        ImpulseOnSleeper,
        KinematicMoved,
        FloorMoved,
        LayerChanged,
        LayersStopColliding,
        ZoneNoLongerTrigger,
        BoxDisabled,
        ZoneScaled,
        GravityOffAndWoken,
    }

    [Theory]
    [InlineData(Change.Nothing)]
    [InlineData(Change.VelocitySet)]
    [InlineData(Change.ImpulseOnSleeper)]
    [InlineData(Change.KinematicMoved)]
    [InlineData(Change.FloorMoved)]
    [InlineData(Change.LayerChanged)]
    [InlineData(Change.LayersStopColliding)]
    [InlineData(Change.ZoneNoLongerTrigger)]
    [InlineData(Change.BoxDisabled)]
    [InlineData(Change.ZoneScaled)]
    [InlineData(Change.GravityOffAndWoken)]
    public void A_change_to_a_resting_world_gives_the_calls_of_a_world_that_never_skips(Change change)
    {
        var full = Play(change, skip: false);
        var skipping = Play(change, skip: true);

        Assert.Equal(0, full.SkippedSteps);
        // Play runs 400 frames of one step each; without this check the lists could match just
        // because neither run skipped.
        Assert.True(skipping.SkippedSteps > 100, $"only {skipping.SkippedSteps} steps skipped");
        // Stay calls must be present, or two traces that recorded nothing of interest would pass
        // as equal.
        Assert.Contains(full.Calls, static c => c.Contains(" ContactStay "));
        Assert.Contains(full.Calls, static c => c.Contains(" TriggerStay "));
        // The shared length is compared first, so a mismatch is reported at the first call that
        // differs; a list that is merely longer fails at the count below.
        for (var i = 0; i < Math.Min(full.Calls.Count, skipping.Calls.Count); i++)
            Assert.True(full.Calls[i] == skipping.Calls[i], $"call {i}: '{full.Calls[i]}' without the skip, '{skipping.Calls[i]}' with it");
        Assert.Equal(full.Calls.Count, skipping.Calls.Count);
    }

    private static PhysicsTrace Play(Change change, bool skip)
    {
        var trace = new PhysicsTrace(skip);
        PhysicsSystem.ThreadTrace = trace;
        try
        {
            using var world = new PhysicsWorldFixture();
            var floor = world.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
            var zone = world.Box("Zone", new Vector3(0f, 0.5f, 0f), new Vector3(3f), trigger: true);
            var box = world.Box("Box", new Vector3(0f, 0.6f, 0f), new Vector3(1f));
            var body = box.AddComponent<Rigidbody>();
            var zone2 = world.Box("Zone2", new Vector3(6f, 0.5f, 0f), new Vector3(2f), trigger: true);
            var kinematic = world.Box("Kinematic", new Vector3(6f, 0.5f, 0f), new Vector3(0.5f));
            kinematic.AddComponent<Rigidbody>().IsKinematic = true;

            // Matters for LayerChanged alone: the objects start on layer 0, so moving the box to
            // layer 5 takes it out of its pairs with the floor and the zone.
            world.System.CollisionMatrix.SetCollision(5, 0, false);
            world.Host.RunFrames(200); // falls asleep
            switch (change)
            {
                case Change.VelocitySet: body.Velocity = new Vector3(3f, 0f, 0f); break;
                case Change.ImpulseOnSleeper: body.AddImpulse(new Vector3(0f, 4f, 0f)); break;
                // Zone2 spans x = 5 to 7, so going from x = 6 to 9 takes the box right out of it.
                case Change.KinematicMoved: kinematic.Transform.Position += new Vector3(3f, 0f, 0f); break;
                case Change.FloorMoved: floor.Transform.Position += new Vector3(0f, -0.2f, 0f); break;
                case Change.LayerChanged: box.Layer = 5; break;
                case Change.LayersStopColliding: world.System.CollisionMatrix.SetCollision(0, 0, false); break;
                case Change.ZoneNoLongerTrigger: zone2.GetComponent<BoxCollider>()!.IsTrigger = false; break;
                case Change.BoxDisabled: box.GetComponent<BoxCollider>()!.Enabled = false; break;
                case Change.ZoneScaled: zone.Transform.LocalScale = new Vector3(0.1f); break;
                case Change.GravityOffAndWoken: body.UseGravity = false; body.Velocity = new Vector3(0f, 0.5f, 0f); break;
            }
            world.Host.RunFrames(200);
        }
        finally
        {
            // Runs after the world is disposed, and also when the run throws, so a later world
            // does not record into this trace.
            PhysicsSystem.ThreadTrace = null;
        }
        return trace;
    }
}
