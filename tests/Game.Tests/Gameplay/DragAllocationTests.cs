using System.Numerics;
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

    [Fact]
    public void TheFirstTouch_OnAThread_TakesJointRoutinesMadeWhenTheHandlerWasCreated()
    {
        // A thread of its own, so no routine body made earlier on the test's thread is in its pools.
        long allocated = -1;
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                using var world = new JointWorld();
                var parent = world.AddJoint("Parent", Vector3.Zero, null, Vector3.Zero);
                var child = world.AddJoint("Child", Vector3.One, parent, Vector3.One);
                var handler = world.AddHandler(parent, child);

                // The starts alone: the first frames of a fresh host make things of their own.
                var before = GC.GetAllocatedBytesForCurrentThread();
                handler.StartMoving(Vector3.Zero);
                allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                world.Host.Step();
                before = GC.GetAllocatedBytesForCurrentThread();
                handler.StopMoving();
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                world.Host.RunFrames(40);
                Assert.Equal(new Vector3(1f, 1f, 0f), child.Transform.Position);
            }
            catch (Exception ex)
            {
                failure = ex;
            }
        });
        thread.Start();
        thread.Join();

        Assert.Null(failure);
        Assert.Equal(0L, allocated);
    }
}
