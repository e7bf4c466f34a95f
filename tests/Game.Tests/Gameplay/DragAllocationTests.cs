using Brelt.Engine;

namespace Brelt.Game.Tests.Gameplay;

public sealed class DragAllocationTests
{
    [Fact]
    public void SteadyDragFrames_AllocateNothing()
    {
        using var rig = new DragRig();
        var limited = 0;

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 300; i++)
        {
            rig.Frame();
            if (rig.Handler.TryFindJointConstraint(out _, out _))
                limited++;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0L, allocated);
        // The drag was live all along, and part of it ran into the stretch limit.
        Assert.Same(rig.Joints[0], rig.Handler.CurrentJoint);
        Assert.InRange(limited, 1, 299);
        Assert.Equal(1f, Clock.TimeScale);
    }

    [Fact]
    public void WholeTouchCycles_PressDragReleaseAndGlideHome_AllocateNothing()
    {
        using var rig = new DragRig();
        // One round first, so every pooled body and tween a touch takes has been made once.
        rig.TouchCycle();
        var home = rig.Joints[1].Targets[0].Position;

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 3; i++)
            rig.TouchCycle();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0L, allocated);
        // The rounds were real: the last press picked the first joint again and its child follows it, away from home.
        Assert.Same(rig.Joints[0], rig.Handler.CurrentJoint);
        Assert.NotEqual(home, rig.Joints[1].Transform.Position);
    }
}
