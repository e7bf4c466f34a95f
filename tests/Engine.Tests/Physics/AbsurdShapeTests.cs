using System.Numerics;
using Brelt.Engine.Physics;

namespace Brelt.Engine.Tests.Physics;

/// <summary>Sizes and scales no level has never reach the physics engine, which throws from inside its step on them.</summary>
public sealed class AbsurdShapeTests
{
    public enum Absurdity
    {
        /// <summary>The scale an animation key of 3e38 would write: the transform refuses it.</summary>
        ScaleWritten,
        /// <summary>A legal size times a legal scale, far beyond what the engine holds: physics leaves the collider out.</summary>
        SizeTimesScale,
        /// <summary>A legal centre times a legal scale.</summary>
        CentreTimesScale,
    }

    [Theory]
    [InlineData(Absurdity.ScaleWritten)]
    [InlineData(Absurdity.SizeTimesScale)]
    [InlineData(Absurdity.CentreTimesScale)]
    public void An_absurd_shape_is_refused_with_one_error_and_the_world_steps_on(Absurdity absurdity)
    {
        using var world = new PhysicsWorldFixture();
        var zoneCalls = world.Box("Zone", Vector3.Zero, new Vector3(2f), trigger: true).AddComponent<ContactRecorder>();
        var crate = world.Box("Crate", new Vector3(0f, 3f, 0f), new Vector3(1f));
        crate.AddComponent<Rigidbody>().UseGravity = false;
        var hand = world.Box("Hand", new Vector3(4f, 0f, 0f), new Vector3(0.5f));
        hand.AddComponent<Rigidbody>().IsKinematic = true;
        var box = hand.GetComponent<BoxCollider>()!;
        world.Host.RunFrames(2);
        using var log = Log.Capture();

        for (var frame = 0; frame < 5; frame++)
        {
            switch (absurdity)
            {
                case Absurdity.ScaleWritten:
                    hand.Transform.LocalScale = new Vector3(3e38f);
                    break;
                case Absurdity.SizeTimesScale:
                    box.Size = new Vector3(1e5f);
                    hand.Transform.LocalScale = new Vector3(1e3f);
                    break;
                case Absurdity.CentreTimesScale:
                    box.Center = new Vector3(0f, 1e6f, 0f);
                    hand.Transform.LocalScale = new Vector3(2f);
                    break;
            }
            world.Host.Step();
        }

        var error = Assert.Single(log.Errors);
        Assert.Contains("'Hand'", error.Message);
        Assert.Contains("1,000,000", error.Message);
        Assert.Equal(0, zoneCalls.TriggerBegins); // a huge hand would cover the zone; a refused one is not there
        Assert.Equal(new Vector3(0f, 3f, 0f), crate.Transform.Position);

        box.Size = new Vector3(0.5f);
        box.Center = Vector3.Zero;
        hand.Transform.LocalScale = Vector3.One;
        hand.Transform.Position = Vector3.Zero;
        world.Host.RunFrames(2);
        Assert.Equal(1, zoneCalls.TriggerBegins);
        Assert.Single(log.Errors);
    }
}
