using System.Numerics;
using Brelt.Engine;
using Brelt.Game.Tests.Gameplay;

namespace Brelt.Game.Tests.Levels;

/// <summary>
/// Every shipped level, played headless as `--level-template NAME --start-now` plays it, allocates nothing per frame
/// once it runs steadily: the player holds the last joint of the chain and sways it a little around where it rests,
/// while the level's own animation, paths, effects, physics and interface go on.
/// </summary>
public sealed class LevelAllocationTests
{
    private const int WarmUpFrames = 240;
    private const int MeasuredFrames = 300;

    public static TheoryData<string> Levels() => new(ShippedLevels.Names());

    [Theory]
    [MemberData(nameof(Levels))]
    public void HeldDragFrames_AllocateNothing_OnceTheLevelRunsSteadily(string level)
    {
        using var w = new SandboxWorld(level: level);
        var sway = new HeldSway(w);

        for (var i = 0; i < WarmUpFrames; i++)
            sway.Frame();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < MeasuredFrames; i++)
            sway.Frame();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated == 0, $"{level}: {allocated} bytes over {MeasuredFrames} frames ({allocated / (double)MeasuredFrames:0.#} per frame).");
        // What was measured is play: the drag held all along, at normal speed, and the level still running.
        Assert.Same(w.Hand, w.Joints.CurrentJoint);
        Assert.Equal(1f, Clock.TimeScale);
        Assert.False(w.Session.Ended, $"{level} ended while it was measured ({w.Session.Outcome}).");
        Assert.Empty(w.Log.Errors);
    }

    /// <summary>Presses on the chain's last joint after the first frame and sways the pointer around its rest spot.</summary>
    private sealed class HeldSway(SandboxWorld world)
    {
        private const float Radius = 0.12f;
        private int _frame;
        private Vector3 _home;

        public void Frame()
        {
            var input = world.Host.Engine.Input;
            if (_frame == 1)
            {
                _home = world.Hand.Transform.Position;
                input.PostPointerDown(world.ScreenOf(_home));
            }
            else if (_frame > 1)
            {
                var offset = new Vector3(MathF.Cos(_frame * 0.07f), MathF.Sin(_frame * 0.05f), 0f) * Radius;
                input.PostPointerMove(world.ScreenOf(_home + offset));
            }
            _frame++;
            world.Host.Step();
        }
    }
}
