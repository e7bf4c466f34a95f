using System.Numerics;
using Brelt.Engine;
using Brelt.Game.Tests.Gameplay;

namespace Brelt.Game.Tests.Fly;

/// <summary>The flight: the path walk, the turn toward the travel and the side-to-side roll, switched together.</summary>
public sealed class FlyFlightTests
{
    private static float RollAngle(Transform roll) => MathX.DeltaAngle(0f, MathX.ToEuler(roll.LocalRotation).Z);

    [Fact]
    public void SwitchedOffAndOnAgain_TheRollAndTheWalkGoOnWhereTheyStopped()
    {
        using var w = new FlyWorld();
        var roll = w.Roll.Transform;
        Assert.InRange(RollAngle(roll), -FlyWorld.SideAngle, -FlyWorld.SideAngle + 3f); // one frame into the first swing
        w.Host.RunFrames(11); // halfway through the first swing
        var angle = RollAngle(roll);
        var distance = w.Follower.Distance;
        Assert.InRange(angle, -FlyWorld.SideAngle + 5f, FlyWorld.SideAngle - 1f);

        w.Movement.SetEnable(false);
        w.Host.RunFrames(40);
        Assert.Equal(angle, RollAngle(roll), 3);
        Assert.Equal(distance, w.Follower.Distance, 4);

        w.Movement.SetEnable(true);
        w.Host.Step();

        // The rest of the same swing, not a fresh start: the swing ends on time, 0.4 s after it began less the pause.
        Assert.InRange(RollAngle(roll), angle, angle + 3f);
        var rest = 1 + w.Host.RunUntil(() => RollAngle(roll) > FlyWorld.SideAngle - 0.01f, 60);
        var swing = (int)MathF.Round(FlyWorld.SideRotationDuration / FlyWorld.FrameTime);
        Assert.InRange(rest, swing - 13, swing - 11);
        Assert.InRange(w.Follower.Distance, distance + (rest - 0.5f) * FlyWorld.Speed * FlyWorld.FrameTime, distance + (rest + 0.5f) * FlyWorld.Speed * FlyWorld.FrameTime);
        Assert.True(w.Movement.Enabled && w.Turn.Enabled && w.Roll.Enabled && w.Follower.Enabled);
    }

    [Fact]
    public void TheRoll_SwingsBetweenMinusAndPlusSideAngle_BackAndForth_WithoutEnd()
    {
        using var w = new FlyWorld();
        var roll = w.Roll.Transform;
        var seen = new List<float>();
        for (var i = 0; i < 120; i++)
        {
            w.Host.Step();
            seen.Add(RollAngle(roll));
        }

        Assert.InRange(seen.Max(), FlyWorld.SideAngle - 0.5f, FlyWorld.SideAngle + 0.01f);
        Assert.InRange(seen.Min(), -FlyWorld.SideAngle - 0.01f, -FlyWorld.SideAngle + 0.5f);
        // 0.4 s a swing: at 1.2 s it has swung out, back and out again, ending at +SideAngle.
        Assert.Equal(FlyWorld.SideAngle, seen[(int)(3 * FlyWorld.SideRotationDuration / FlyWorld.FrameTime) - 2], 0);
    }

    [Theory]
    [InlineData(2f, true)]   // x and z unchanged but the height differs from the remembered (zero) one: turns to identity
    [InlineData(0f, false)]  // exactly where it was remembered: nothing
    public void AFrameWithoutHorizontalTravel_TurnsTowardTheIdentity_UnlessThePositionIsTheRememberedOne(float height, bool turns)
    {
        using var w = new FlyWorld();
        w.Movement.SetEnable(false);
        w.Turn.Enabled = true;
        var yaw = MathX.FromEuler(0f, 90f, 0f);
        w.Fly.Position = new Vector3(0.5f, height, 0f);
        w.Turn.Set("_prevPosition", new Vector3(0.5f, 0f, 0f));
        w.Fly.Rotation = yaw;

        w.Host.Step();

        var expected = turns ? MathX.NLerp(yaw, Quaternion.Identity, FlyWorld.FrameTime * 6f) : yaw;
        Assert.True(MathX.Angle(expected, w.Fly.Rotation) < 0.01f, $"{w.Fly.Rotation} instead of {expected}");
        w.Host.RunFrames(120);
        Assert.True(MathX.Angle(turns ? Quaternion.Identity : yaw, w.Fly.Rotation) < 0.5f);
    }

    [Fact]
    public void WhileFlying_TheFlyTurnsTowardTheHorizontalPartOfItsTravel()
    {
        using var w = new FlyWorld();
        w.Movement.SetEnable(false);
        w.Turn.Enabled = true;
        w.Fly.Position = new Vector3(0f, 1f, 0f);
        w.Host.Step();
        for (var i = 1; i <= 90; i++)
        {
            w.Fly.Position = new Vector3(-0.03f * i, 1f + 0.05f * i, 0f); // left and steeply up
            w.Host.Step();
        }

        Assert.True(MathX.Angle(MathX.LookRotation(-Vector3.UnitX), w.Fly.Rotation) < 1f, $"{MathX.ToEuler(w.Fly.Rotation)}");
    }
}
