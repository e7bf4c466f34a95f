/*
 * Steps a scene of 200 behaviours, each with a running routine and frame and late-frame callbacks,
 * and requires the steady frames to allocate no managed memory on the test's thread.
 */
using System.Collections;
using Brelt.Engine.Routines;

namespace Brelt.Engine.Tests.Core;

public sealed class AllocationTests
{
    private sealed class Busy : Behaviour
    {
        private static readonly WaitSeconds Tick = new(0.1f);
        public float Sum;

        protected override void OnFirstFrame() => StartRoutine(Loop());
        protected override void OnFrame() => Sum += Clock.DeltaTime;
        protected override void OnLateFrame() => Sum -= Clock.UnscaledDeltaTime * 0.5f;

        private static IEnumerator Loop()
        {
            while (true)
            {
                yield return null;
                yield return Tick;
            }
        }
    }

    [Fact]
    public void SteadyStateFrames_AllocateNothing()
    {
        using var t = new TestScene();
        for (var i = 0; i < 200; i++)
            t.Add<Busy>();
        // One-time work, such as starting the routines, must happen before the baseline is read.
        // 120 frames at 1/60 s is 2 s, so the 0.1 s wait has already resumed many times.
        t.Step(120);
        var before = GC.GetAllocatedBytesForCurrentThread();
        t.Step(600);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
