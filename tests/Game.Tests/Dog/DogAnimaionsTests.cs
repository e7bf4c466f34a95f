/*
 * Checks how a DogAnimaions plays out a taken slipper and a bite, by moving colliders into the
 * zones of a DogWorld and reading back events, parents, poses and animator states. A touch is
 * raised within the frame that MoveHand steps, so the order of events can be asserted at once,
 * while the arm and the slipper need further frames, counted with Frames from the durations
 * DogWorld sets. The first zone entered decides the outcome; later entries raise only their own
 * zone. The last tests leave references empty and read the captured log for the error.
 */
using System.Numerics;
using Brelt.Engine;
using Brelt.Engine.Physics;
using Brelt.Game.Tests.Gameplay;

namespace Brelt.Game.Tests.Dog;

public sealed class DogAnimaionsTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"Expected {expected}, got {actual}.");

    /// <summary>
    /// Leaves out the zone names, which may come again when the hand or the carried slipper crosses
    /// a zone, so a second "end" or outcome would still show up.
    /// </summary>
    private static IEnumerable<string> Outcomes(DogWorld w) => w.Raised.Where(static r => r is "end" or "win" or "lose");

    [Fact]
    public void TouchingTheSlipper_ReportsEndThenWin_ThenReaches_TakesTheSlipperIntoTheSlot_AndLiftsItToTheWinPose()
    {
        using var w = new DogWorld();
        var dog = w.Tapok.Parent;

        w.MoveHand(DogWorld.TapokPosition);

        Assert.Equal(["tapok", "end", "win"], w.Raised);
        Assert.False(w.Animations.IsEnabled);
        // The lift's end is read when the lift starts, not when the slipper was touched.
        w.EndHandWin.Position = new Vector3(-1f, 3.5f, 0f);
        // 0.5 s at 60 frames a second is 30 frames: 29 run here and the single step below is the
        // 30th, which pins the hand-over to its exact frame.
        w.Host.RunFrames(w.Frames(DogWorld.StartDuration) - 1);
        Assert.Same(dog, w.Tapok.Parent);
        var before = w.Tapok.Position;
        w.Host.Step();
        Near(w.EndHand.Position, w.Hand.Transform.Position);
        Near(w.EndForearm.Position, w.Forearm.Transform.Position);
        Assert.Same(w.Slot, w.Tapok.Parent);
        // The change of parent keeps the world position; the slipper is brought to the slot's
        // origin over the next 0.25 s, or 15 frames.
        Near(before, w.Tapok.Position);
        Assert.Equal("Hold", w.HandAnimator.CurrentState);
        Assert.Equal("Defeat", w.DogAnimator.CurrentState);

        w.Host.RunFrames(w.Frames(DogWorld.ActionDuration));
        Assert.Equal(Vector3.Zero, w.Tapok.LocalPosition);
        // The dot of two unit quaternions is the cosine of half the angle between them, so 0.99999
        // lets through about half a degree.
        Assert.True(Quaternion.Dot(Quaternion.Identity, w.Tapok.LocalRotation) > 0.99999f, $"Local rotation {w.Tapok.LocalRotation}.");

        w.Host.RunFrames(w.Frames(DogWorld.EndDuration) + 60);
        Near(new Vector3(-1f, 3.5f, 0f), w.Hand.Transform.Position);
        Near(w.EndForearmWin.Position, w.Forearm.Transform.Position);
        Near(w.Slot.Position, w.Tapok.Position);
        // The slipper's zone, carried in the hand, may be entered again; the outcome was told once.
        Assert.Equal(["end", "win"], Outcomes(w));
    }

    [Fact]
    public void ASlipperAwayFromTheMouth_IsTakenAtItsTakePositions_WhileTheBiteStillPullsTheArmToTheMouth()
    {
        var takeHand = new Vector3(2.5f, 1.5f, 0f);
        var takeForearm = new Vector3(1.5f, 0.5f, 0f);
        // Each outcome gets a world of its own, as the first zone entered settles it for good. The
        // take positions are set in both, and only the win may use them: the hand ends at (2.5,
        // 1.5, 0) there and at End Hand, (0, 2.5, 0), after the bite.
        foreach (var outcome in (string[])["win", "lose"])
        {
            using var w = new DogWorld();
            var hand = new SceneObject("Take Hand").Transform;
            hand.Position = takeHand;
            var forearm = new SceneObject("Take Forearm").Transform;
            forearm.Position = takeForearm;
            w.Animations.Set("_takePositionHand", hand).Set("_takePositionForearm", forearm);

            w.MoveHand(outcome == "win" ? DogWorld.TapokPosition : DogWorld.MouthPosition);
            w.Host.RunFrames(w.Frames(outcome == "win" ? DogWorld.StartDuration : DogWorld.BiteDuration));

            Near(outcome == "win" ? takeHand : w.EndHand.Position, w.Hand.Transform.Position);
            Near(outcome == "win" ? takeForearm : w.EndForearm.Position, w.Forearm.Transform.Position);
            Assert.Equal(outcome == "win" ? "Hold" : "Open", w.HandAnimator.CurrentState);
        }
    }

    [Fact]
    public void AfterTheSlipper_EveryFurtherEntryRaisesItsZone_ButTheBiteDoesNothing()
    {
        using var w = new DogWorld();
        w.MoveHand(DogWorld.TapokPosition);

        w.MoveHand(DogWorld.MouthPosition);
        w.MoveHand(DogWorld.Away);
        w.MoveHand(DogWorld.MouthPosition);
        w.MoveHand(DogWorld.Away);
        w.MoveHand(DogWorld.TapokPosition);
        w.Host.RunFrames(w.Frames(DogWorld.StartDuration + DogWorld.ActionDuration));

        // Only the first six are compared, as the lift may carry the slipper's zone into the hand
        // again and add more "tapok" entries.
        Assert.Equal(["tapok", "end", "win", "mouth", "mouth", "tapok"], w.Raised.Take(6));
        Assert.Equal(["end", "win"], Outcomes(w));
        Assert.Equal("Defeat", w.DogAnimator.CurrentState);
        Assert.Same(w.Slot, w.Tapok.Parent);
        Assert.Equal(5, w.Tapok.SceneObject.Layer);
    }

    [Fact]
    public void EnteringTheMouth_ReportsEndThenLose_DropsTheSlipperInPlace_Bites_AndPullsTheArmToTheMouth()
    {
        using var w = new DogWorld();
        var position = w.Tapok.Position;
        var rotation = w.Tapok.Rotation;

        w.MoveHand(DogWorld.MouthPosition);

        Assert.Equal(["mouth", "end", "lose"], w.Raised);
        Assert.Null(w.Tapok.Parent);
        Near(position, w.Tapok.Position);
        Assert.True(Quaternion.Dot(rotation, w.Tapok.Rotation) > 0.99999f);
        Assert.Equal(0, w.Tapok.SceneObject.Layer);
        Assert.Equal("Bite", w.DogAnimator.CurrentState);

        w.Host.RunFrames(w.Frames(DogWorld.BiteDuration));
        Near(w.EndHand.Position, w.Hand.Transform.Position);
        Near(w.EndForearm.Position, w.Forearm.Transform.Position);

        // Touching the slipper afterwards is only a touch.
        w.MoveHand(DogWorld.TapokPosition);
        w.Host.RunFrames(w.Frames(DogWorld.StartDuration + DogWorld.ActionDuration));
        Assert.Equal(["mouth", "end", "lose", "tapok"], w.Raised);
        Assert.Null(w.Tapok.Parent);
        Assert.Equal("Open", w.HandAnimator.CurrentState);
        Assert.Equal("Bite", w.DogAnimator.CurrentState);
    }

    [Fact]
    public void AnyColliderEnteringTheMouth_Bites_AndEachEntryIsRaised()
    {
        using var w = new DogWorld();
        var stranger = new SceneObject("Stranger");
        stranger.Transform.Position = DogWorld.Away;
        // The stranger is given neither the "Hand" tag nor a Rigidbody, so the bite can't depend
        // on either.
        stranger.AddComponent<SphereCollider>().Radius = 0.2f;
        w.Host.Step();

        foreach (var p in (Vector3[])[DogWorld.MouthPosition, DogWorld.Away, DogWorld.MouthPosition, DogWorld.Away])
        {
            stranger.Transform.Position = p;
            w.Host.Step();
        }

        // Two of the four moves enter the mouth, giving two "mouth" entries, but the outcome is
        // told with the first alone.
        Assert.Equal(["mouth", "end", "lose", "mouth"], w.Raised);
    }

    [Fact]
    public void WinningWhileTheForearmIsDragged_LeavesTheHandInItsWinPose_NotWhereTheDragWouldPutIt()
    {
        using var w = new DogWorld();
        var handler = w.World.AddHandler(w.Forearm, w.Hand);
        var input = w.World.AddDragInput(handler);
        // The level's end switches the drag input off, as the level handler's StopInput does: the finger is
        // still down, and no release reaches the joints.
        var end = new Brelt.Engine.Events.Notification();
        end.Register(() => input.Enabled = false);
        // This takes the place of DogWorld's recording notification, so "end" no longer reaches
        // Raised and the list below holds just "tapok" and "win".
        w.Animations.Set("_onEnd", end);
        w.Tapok.Position = new Vector3(1f, -0.5f, DogWorld.ZoneDepth);
        w.Host.Step();

        var start = w.Forearm.Transform.Position;
        w.World.Press(start);
        w.Host.Step();
        // Stops at the first event, so that the win comes in mid-drag; 40 steps is the limit if
        // the hand meets nothing.
        for (var i = 1; i <= 40 && w.Raised.Count == 0; i++)
        {
            w.World.MoveTo(Vector3.Lerp(start, new Vector3(1.2f, -1.5f, 0f), i / 40f));
            w.Host.Step();
        }
        Assert.Equal(["tapok", "win"], w.Raised);
        // The finger goes on moving for ten frames, down to y = -2.4, which would pull the arm off
        // its sequence if the drag still counted.
        for (var i = 0; i < 10; i++)
        {
            w.World.MoveTo(new Vector3(1.2f, -1.5f - 0.1f * i, 0f));
            w.Host.Step();
        }
        w.Host.RunFrames(w.Frames(DogWorld.StartDuration + DogWorld.ActionDuration + DogWorld.EndDuration) + 60);

        Near(w.EndHandWin.Position, w.Hand.Transform.Position);
        Near(w.EndForearmWin.Position, w.Forearm.Transform.Position);
    }

    [Theory]
    // the field emptied after the start, the outcome played
    [InlineData("_handJoint", "win")]
    [InlineData("_endPositionForearm", "win")]
    [InlineData("_tapokHandPlacement", "win")]
    [InlineData("_handAnimator", "win")]
    [InlineData("_endPositionHandWin", "win")]
    [InlineData("_tapok", "lose")]
    [InlineData("_dogAnimator", "lose")]
    [InlineData("_forearmJoint", "lose")]
    [InlineData("_endPositionHand", "lose")]
    public void AStepMissingAReference_IsAnErrorNamingItsObjectComponentAndField_AfterTheOutcomeWasReported(string field, string outcome)
    {
        using var w = new DogWorld();
        // DogWorld's constructor has already stepped a frame with these fields set, so the error
        // can come only from the step that uses the field, not from the check at the start.
        w.Animations.Set(field, null);
        using var log = Log.Capture();

        w.MoveHand(outcome == "win" ? DogWorld.TapokPosition : DogWorld.MouthPosition);
        w.Host.RunFrames(w.Frames(DogWorld.StartDuration + DogWorld.ActionDuration + DogWorld.EndDuration) + 10);

        Assert.Equal(["end", outcome], Outcomes(w));
        var error = Assert.Single(log.Errors);
        Assert.Contains($"'Dog Animations': DogAnimaions.{field} is not set in the level data.", error.Message);
    }

    [Fact]
    public void ADogWithoutItsReferences_SaysWhichAreMissing_WhenItStarts()
    {
        using var w = new DogWorld();
        using var log = Log.Capture();

        new SceneObject("Unwired").AddComponent<_Brelt.Scripts.Interactions.Dog.DogAnimaions>().Set("_tapok", w.Tapok);
        w.Host.Step();

        var error = Assert.Single(log.Errors);
        Assert.Contains("_tapokHandPlacement", error.Message);
        Assert.Contains("_endPositionForearmWin", error.Message);
        // The comma matters: "_tapokHandPlacement" begins with "_tapok", so a search without it
        // would find a match even though the field "_tapok" is set.
        Assert.DoesNotContain("_tapok,", error.Message);
    }
}
