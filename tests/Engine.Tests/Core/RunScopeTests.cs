/*
 * Checks that state kept in RunScope, and the systems attached to an engine, live exactly as long
 * as one host. RunScope.Current follows the running host, so the tests open and dispose
 * HeadlessHosts in turn and compare the objects they get. Lookups are also measured, and must
 * allocate nothing once the state or system exists.
 */
using Brelt.Engine.Animation;
using Brelt.Engine.Cameras;
using Brelt.Engine.Physics;
using Brelt.Engine.Timers;
using Brelt.Engine.Tweening;

namespace Brelt.Engine.Tests.Core;

public sealed class RunScopeTests
{
    private sealed class Counter
    {
        public int Value;
    }

    private sealed class Owned : IDisposable
    {
        public bool Disposed { get; private set; }

        public void Dispose() => Disposed = true;
    }

    [Fact]
    public void AStateIsMadeOncePerHost_AndTheNextHostMakesItsOwn()
    {
        Counter first;
        Owned owned;
        using (var host = new HeadlessHost())
        {
            first = RunScope.Current.Get<Counter>();
            first.Value = 5;
            // Asked for through the host this time, to show that host.Engine.Run and
            // RunScope.Current are the same scope.
            owned = host.Engine.Run.Get<Owned>();
            Assert.Same(first, RunScope.Current.Get<Counter>());
            Assert.Same(host.Engine.Run, RunScope.Current);
        }

        // Ending the host disposes the states it holds that are IDisposable.
        Assert.True(owned.Disposed);
        using (new HeadlessHost())
        {
            Assert.NotSame(first, RunScope.Current.Get<Counter>());
            Assert.Equal(0, RunScope.Current.Get<Counter>().Value);
        }
    }

    [Fact]
    public void WithoutAHost_StateIsKeptUntilAHostStartsOrEnds()
    {
        RunScope.Current.Get<Counter>().Value = 3;
        Assert.Equal(3, RunScope.Current.Get<Counter>().Value);

        // Starting a host drops what was stored without one: the 3 is gone inside the host and
        // does not come back after it.
        using (new HeadlessHost())
            Assert.Equal(0, RunScope.Current.Get<Counter>().Value);
        Assert.Equal(0, RunScope.Current.Get<Counter>().Value);
    }

    [Fact]
    public void AScopeDropped_HandsOutStateItDoesNotKeep()
    {
        var host = new HeadlessHost();
        var scope = host.Engine.Run;
        host.Dispose();

        // A scope whose host has ended still returns an object, but a new one for each call, so
        // the 9 is lost and the next read gives 0. Late callers get no exception and leave nothing
        // behind for a later run.
        scope.Get<Counter>().Value = 9;

        Assert.Equal(0, scope.Get<Counter>().Value);
    }

    [Fact]
    public void ALookupOfAStateMade_AllocatesNothing()
    {
        using var host = new HeadlessHost();
        // The first lookup makes the state and allocates, so it must come before the baseline.
        _ = RunScope.Current.Get<Counter>();
        _ = RunScope.Current.Get<Owned>();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
            RunScope.Current.Get<Counter>().Value++;
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(1000, RunScope.Current.Get<Counter>().Value);
    }

    public static TheoryData<string> Systems => new(SystemOf.Keys);

    /// <summary>
    /// The theory passes the key and looks the delegate up here, so a case is named by plain text.
    /// A lookup must attach the system on its first call and return the same one afterwards; this
    /// holds for PhysicsSystem.Install too.
    /// </summary>
    private static readonly Dictionary<string, Func<EngineHost, EngineSystem>> SystemOf = new()
    {
        ["animation"] = static host => AnimationSystem.For(host),
        ["cameras"] = static host => CameraSystem.For(host),
        ["tweens"] = static host => TweenSystem.For(host),
        ["timers"] = static host => TimerSystem.For(host),
        ["physics"] = static host => PhysicsSystem.Install(host),
    };

    [Theory]
    [MemberData(nameof(Systems))]
    public void ASystemIsFoundWithoutAllocating_AndTheNextHostAttachesItsOwn(string name)
    {
        var of = SystemOf[name];
        EngineSystem first;
        using (var host = new HeadlessHost())
        {
            first = of(host.Engine);
            Assert.Same(first, of(host.Engine));

            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 100; i++)
                of(host.Engine);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        using var next = new HeadlessHost();
        var second = of(next.Engine);
        Assert.NotSame(first, second);
        Assert.Same(next.Engine, second.Host);
        // Finding the system must not attach a second one of the same type.
        Assert.Single(next.Engine.Systems, s => s.GetType() == first.GetType());
    }
}
