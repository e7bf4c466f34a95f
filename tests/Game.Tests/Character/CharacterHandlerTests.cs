/*
 * Strikes the character built by CharacterWorld and checks what follows: the hit zone shuts, the
 * rig lets go, the ragdoll and the sword turn physical, one blood copy appears under the head and
 * the loss is counted. Each test builds its own world, brings the trigger hand into the zone and
 * steps the host, because contacts are found only while frames run. Results are then read from the
 * world's counters and bodies.
 */
using System.Numerics;
using Brelt.Engine;
using Brelt.Engine.Physics;

namespace Brelt.Game.Tests.Character;

public sealed class CharacterHandlerTests
{
    [Fact]
    public void AStrike_LetsTheRigsGo_MakesARagdoll_FreesTheSword_BleedsUnderTheHead_AndReportsTheLossOnce()
    {
        using var w = new CharacterWorld();
        var swordPose = (w.SwordBody.Transform.Position, w.SwordBody.Transform.Rotation);
        Assert.True(w.TorsoBody.IsKinematic);

        // The hand's radius of 0.2 and the zone's of 0.3 meet when the centres are less than 0.5
        // apart. The ninth of ten steps leaves the hand at x = 0.615, so the last one, to 0.35,
        // makes the contact.
        w.MoveHand(CharacterWorld.HeadPosition + new Vector3(0.35f, 0f, 0f));

        Assert.Equal(1, w.LostCount);
        Assert.False(w.Trigger.IsEnabled);
        Assert.False(w.Trigger.Enabled);
        Assert.Equal(0f, w.Rig.Weight);
        Assert.Equal(1, w.RagdollOnCount);
        Assert.False(w.TorsoBody.IsKinematic);
        Assert.False(w.HeadBody.IsKinematic);
        Assert.Equal(CharacterWorld.TotalMass / 2f, w.TorsoBody.Mass);
        Assert.False(w.SwordBody.IsKinematic);
        Assert.True(w.SwordBody.UseGravity);
        Assert.True(w.SwordCollider.Enabled);
        Assert.Same(w.Root.Transform, w.SwordBody.Transform.Parent);

        // The blood sits under the head at the hand's edge nearest to the zone, facing away from the head.
        var blood = Assert.Single(w.BloodUnderHead());
        var handLeft = w.Hand.Transform.Position.X - 0.2f;
        Assert.InRange(blood.Position.X - w.Head.Position.X, 0.05f, 0.3f);
        Assert.InRange(Vector3.Dot(blood.Forward, Vector3.UnitX), 0.99f, 1.01f);
        Assert.True(MathF.Abs(blood.Position.X - handLeft) < 0.1f, $"blood at {blood.Position}, hand's left edge at {handLeft}");

        // Dead, the body and the sword fall; the sword left the torso where it was.
        var freed = w.SwordBody.Transform.Position;
        Assert.True(Vector3.Distance(swordPose.Item1, freed) < 0.1f, $"the sword jumped from {swordPose.Item1} to {freed}");
        var headY = w.Head.Position.Y;
        w.Hand.Transform.Position = CharacterWorld.HandHome;
        w.Host.RunFrames(120);
        Assert.True(w.Head.Position.Y < headY - 0.5f, $"the head stayed at {w.Head.Position.Y}");
        Assert.True(w.SwordBody.Transform.Position.Y < freed.Y - 0.5f, $"the sword hangs at {w.SwordBody.Transform.Position}");
        Assert.All([w.Head.Position, w.TorsoBody.Transform.Position, w.SwordBody.Transform.Position], p => Assert.True(float.IsFinite(p.LengthSquared())));
        Assert.Single(w.BloodUnderHead());
    }

    [Fact]
    public void ASecondBlow_DoesNothing()
    {
        using var w = new CharacterWorld();
        var hit = CharacterWorld.HeadPosition + new Vector3(0.35f, 0f, 0f);
        w.MoveHand(hit);
        Assert.Equal(1, w.LostCount);

        // Out and back in, and another collider in as well: the zone is spent.
        w.MoveHand(CharacterWorld.HandHome);
        // Once detached, the zone can be put back at the old head height although the ragdoll has
        // carried the head away.
        w.Trigger.Transform.SetParent(null);
        w.Trigger.Transform.Position = CharacterWorld.HeadPosition;
        w.MoveHand(CharacterWorld.HeadPosition);
        var other = new SceneObject("Stone");
        other.Transform.Position = CharacterWorld.HeadPosition;
        other.AddComponent<SphereCollider>().Radius = 0.1f;
        w.Host.RunFrames(3);

        Assert.Equal(1, w.LostCount);
        Assert.Equal(1, w.RagdollOnCount);
        Assert.Single(w.BloodUnderHead());
    }

    [Fact]
    public void AHitColliderAroundTheZonesCentre_GivesThatCentreAsThePoint_AndNoDirection()
    {
        using var w = new CharacterWorld();
        var centre = w.Trigger.Transform.Position;
        // At 0.6 the hand covers the zone's centre, so the closest point is that centre itself and
        // the offset, being zero, has no direction.
        w.HandCollider.Radius = 0.6f;

        // Set in one jump, because MoveHand would stop at x = 0.68 on its eighth step: within the
        // 0.9 sum of the radii, but with the centre not yet covered.
        w.Hand.Transform.Position = centre + new Vector3(0.1f, 0f, 0f);
        w.Host.Step();

        Assert.Equal(1, w.LostCount);
        var blood = Assert.Single(w.BloodUnderHead());
        Assert.True(Vector3.Distance(centre, blood.Position) < 0.02f, $"blood at {blood.Position}, zone at {centre}");
        Assert.True(MathX.Angle(w.Head.Rotation, blood.Rotation) < 1f, $"the blood is turned {blood.Rotation} though no direction was given");
    }
}
