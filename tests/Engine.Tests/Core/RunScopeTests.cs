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
            owned = host.Engine.Run.Get<Owned>();
            Assert.Same(first, RunScope.Current.Get<Counter>());
            Assert.Same(host.Engine.Run, RunScope.Current);
        }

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

        scope.Get<Counter>().Value = 9;

        Assert.Equal(0, scope.Get<Counter>().Value);
    }

    [Fact]
    public void ALookupOfAStateMade_AllocatesNothing()
    {
        using var host = new HeadlessHost();
        _ = RunScope.Current.Get<Counter>();
        _ = RunScope.Current.Get<Owned>();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
            RunScope.Current.Get<Counter>().Value++;
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(1000, RunScope.Current.Get<Counter>().Value);
    }
}
