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
}
