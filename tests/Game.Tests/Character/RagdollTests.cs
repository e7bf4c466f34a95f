/*
 * Checks how the ragdoll switches the torso and head between animated and physical: kinematic
 * flag, colliders, shared mass and the notification raised. Each test starts from a fresh
 * CharacterWorld, whose set-up leaves the ragdoll off, then sets IsRagdollActive and compares the
 * bodies and counters with that start.
 */
using Brelt.Engine;
using Brelt.Game.Tests.Gameplay;

namespace Brelt.Game.Tests.Character;

public sealed class RagdollTests
{
    [Fact]
    public void WhenCreated_TheBodyIsAnimated_ItsCollidersOff_AndTheDisableNotificationRaised()
    {
        using var w = new CharacterWorld();

        Assert.True(w.TorsoBody.IsKinematic);
        Assert.True(w.HeadBody.IsKinematic);
        Assert.False(w.TorsoBody.GetComponent<Brelt.Engine.Physics.BoxCollider>()!.Enabled);
        Assert.Equal((0, 1), (w.RagdollOnCount, w.RagdollOffCount));
        Assert.Same(w.TorsoBody, w.Ragdoll.CenterBody);
    }

    /// <summary>
    /// Set-up has already raised the disable notification once. Switching on therefore gives 1 and
    /// 1, while switching off gives 0 and 2, since setting the state it already has raises the
    /// notification again.
    /// </summary>
    [Theory]
    [InlineData(true, 1, 1)]
    [InlineData(false, 0, 2)]
    public void Switching_SetsKinematicAndCollidersFromTheState_SharesTheMass_AndRaisesTheMatchingNotification(bool active, int onCount, int offCount)
    {
        using var w = new CharacterWorld();
        var posed = w.Head.Position;
        // Only the switch here: the hit zone would strike the character again on the floor.
        w.Trigger.SceneObject.SetActive(false);

        w.Ragdoll.IsRagdollActive = active;
        w.Host.RunFrames(60);

        foreach (var body in new[] { w.TorsoBody, w.HeadBody })
        {
            Assert.Equal(!active, body.IsKinematic);
            Assert.Equal(CharacterWorld.TotalMass / 2f, body.Mass);
            Assert.Equal(active, body.GetComponent<Brelt.Engine.Physics.Collider>()!.Enabled);
        }
        Assert.Equal((onCount, offCount), (w.RagdollOnCount, w.RagdollOffCount));
        // Physical, the body falls onto the floor; animated, it stays as posed.
        Assert.Equal(active, w.Head.Position.Y < posed.Y - 0.5f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    [InlineData(float.NaN)]
    public void ATotalMassThatIsNoMass_IsReportedWithTheField_AndLeavesTheBodiesMassesAlone(float mass)
    {
        using var w = new CharacterWorld();
        // NaN is a case of its own because comparisons such as mass <= 0 are false for it.
        w.Ragdoll.Set("_mass", mass);
        using var capture = Log.Capture();

        w.Ragdoll.IsRagdollActive = true;

        Assert.Contains(capture.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("_mass") && e.Message.Contains("Character"));
        // The 6 dates from set-up, when the total was valid; the bad total stops only the sharing,
        // and the switch to physical still happens.
        Assert.Equal(CharacterWorld.TotalMass / 2f, w.TorsoBody.Mass);
        Assert.False(w.TorsoBody.IsKinematic);
    }
}
