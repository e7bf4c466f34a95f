/*
 * Checks how a CallbackList calls its two kinds of subscriber: persistent entries, which name a
 * method on a target object, and listeners, which are plain delegates. Each test binds entries to
 * probe components, invokes the list and reads what the probes recorded. A method that cannot be
 * bound is refused before the list is ever invoked, whereas a listener that throws during Invoke
 * is logged and the rest still run. The host is created for each test case and disposed after it.
 */
using System.Numerics;
using Brelt.Engine.Events;
using Brelt.Engine.Tests.Assets;

namespace Brelt.Engine.Tests.Events;

public sealed class CallbackListTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static ProbeBehaviour NewProbe() => SceneObject.CreateTemplate("Probe").AddComponent<ProbeBehaviour>();

    [Fact]
    public void Invoke_CallsEntriesThenHandlers_InOrder_OnASnapshot()
    {
        var list = new CallbackList();
        var probe = NewProbe();
        var calls = new List<string>();
        list.AddPersistent(new CallbackEntry(probe, nameof(ProbeBehaviour.Hit)));
        Action? late = () => calls.Add("late");
        // The lambda below refers to its own variable in order to remove itself, so the variable
        // must be assigned before the lambda is.
        Action self = null!;
        // Changes the list while it is being invoked. The first Invoke must still reach "second"
        // and must not reach "late"; the second one sees the changed list, with self gone and late
        // at the end.
        self = () =>
        {
            calls.Add("self");
            list.RemoveListener(self);
            list.AddListener(late);
        };
        list.AddListener(self);
        list.AddListener(() => calls.Add("second"));

        list.Invoke();
        Assert.Equal(["self", "second"], calls);
        Assert.Equal(1, probe.Hits);

        calls.Clear();
        list.Invoke();
        Assert.Equal(["second", "late"], calls);
        Assert.Equal(2, probe.Hits);
    }

    [Fact]
    public void Invoke_LogsAThrowingHandler_AndGoesOn()
    {
        var list = new CallbackList<int>();
        var seen = new List<int>();
        // The throwing handler is added first, so the value 4 arrives in seen only if Invoke
        // carries on past the exception.
        list.AddListener(_ => throw new InvalidOperationException("boom"));
        list.AddListener(seen.Add);
        using var log = Log.Capture();

        list.Invoke(4);

        Assert.Equal([4], seen);
        Assert.StartsWith("InvalidOperationException: boom", Assert.Single(log.Errors).Message);
    }

    [Fact]
    public void Entries_TakeNoArgument_TheirStoredArgument_OrTheRaisedOnes()
    {
        var probe = NewProbe();
        var one = new CallbackList<Vector3>();
        // The three entries show the three ways to fill parameters: MovedTo receives the raised
        // vector, SetFixed receives its stored 9 in place of the vector, and Hit receives nothing.
        one.AddPersistent(new CallbackEntry(probe, nameof(ProbeBehaviour.MovedTo)));
        one.AddPersistent(new CallbackEntry(probe, nameof(ProbeBehaviour.SetFixed), 9));
        one.AddPersistent(new CallbackEntry(probe, nameof(ProbeBehaviour.Hit)));

        one.Invoke(new Vector3(1, 2, 3));

        Assert.Equal((new Vector3(1, 2, 3), 9, 1), (probe.LastPoint, probe.Fixed, probe.Hits));

        var two = new CallbackList<Vector3, Vector3>();
        var pair = SceneObject.CreateTemplate("Pair").AddComponent<PairProbe>();
        // With two raised values, both must arrive, and in the order they were raised.
        two.AddPersistent(new CallbackEntry(pair, nameof(PairProbe.Take)));
        two.Invoke(Vector3.UnitX, Vector3.UnitY);
        Assert.Equal((Vector3.UnitX, Vector3.UnitY), (pair.A, pair.B));
    }

    [Fact]
    public void Entries_ReachOverrides_BaseTypedParameters_AndMethodsThatReturnAValue()
    {
        var probe = SceneObject.CreateTemplate("Derived").AddComponent<DerivedProbe>();
        var plain = new CallbackList();
        plain.AddPersistent(new CallbackEntry(probe, nameof(DerivedProbe.Ping)));
        plain.AddPersistent(new CallbackEntry(probe, nameof(DerivedProbe.Count)));
        var raised = new CallbackList<DerivedProbe>();
        // Took declares a Behaviour parameter while the list raises a DerivedProbe, so binding has
        // to accept a base type and not just an exact match.
        raised.AddPersistent(new CallbackEntry(probe, nameof(DerivedProbe.Took)));
        raised.AddPersistent(new CallbackEntry(probe, nameof(DerivedProbe.Counted)));

        plain.Invoke();
        raised.Invoke(probe);

        // Both lists write to one probe, so the order of Calls proves the order of the entries.
        // The values returned by Count and Counted are dropped.
        Assert.Equal(["derived ping", "count", "took Derived", "counted Derived"], probe.Calls);
    }

    [Fact]
    public void EntryWithDestroyedTarget_IsSkipped()
    {
        var probe = NewProbe();
        var list = new CallbackList();
        list.AddPersistent(new CallbackEntry(probe, nameof(ProbeBehaviour.Hit)));
        // Destroying the scene object takes its component with it, yet the managed probe object
        // can still be read, which lets the test see that Hits stayed at 0.
        EngineObject.DestroyImmediate(probe.SceneObject);

        list.Invoke();

        Assert.Equal(0, probe.Hits);
    }

    [Theory]
    [InlineData("Nope", "ProbeBehaviour has no public method 'Nope'")]
    [InlineData("Hidden", "method 'Hidden' of ProbeBehaviour is not public")]
    [InlineData("MovedTo", "ProbeBehaviour.MovedTo has no overload with no parameters")]
    public void AddPersistent_RefusesAMethodItCannotCall(string method, string message)
    {
        // The list raises no arguments and the entry stores none. MovedTo therefore fails although
        // it exists and is public: it has no overload that can be called without a value.
        var ex = Assert.Throws<CallbackBindException>(() => new CallbackList().AddPersistent(new CallbackEntry(NewProbe(), method)));

        Assert.Equal(message, ex.Message);
    }

    [Fact]
    public void Invoke_AllocatesNothingOnceWarm()
    {
        var probe = NewProbe();
        var list = new CallbackList<Vector3>();
        list.AddPersistent(new CallbackEntry(probe, nameof(ProbeBehaviour.MovedTo)));
        list.AddPersistent(new CallbackEntry(probe, nameof(ProbeBehaviour.SetFixed), 2));
        list.AddListener(probe.MovedTo);
        var notification = new Vector3Notification();
        notification.Register(list.Invoke);
        // This first raise lets one-time work, such as compiling the methods, happen before the
        // baseline is read. The delegate for list.Invoke is also created earlier, in Register.
        notification.Raise(Vector3.One);

        // The counter belongs to the current thread, so allocations by tests running on other
        // threads do not disturb the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
            notification.Raise(new Vector3(i, 0, 0));
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The loop ends at i = 99, so this shows the calls really ran and the zero was not reached
        // by doing nothing.
        Assert.Equal(new Vector3(99, 0, 0), probe.LastPoint);
    }
}

public class BaseProbe : Behaviour
{
    /// <summary>
    /// One list shared by the base and derived methods keeps the calls in a single order across
    /// both.
    /// </summary>
    public readonly List<string> Calls = new();

    /// <summary>
    /// The text differs from the override's, so a binding that bypassed virtual dispatch would show
    /// up as "base ping".
    /// </summary>
    public virtual void Ping() => Calls.Add("base ping");
}

public sealed class DerivedProbe : BaseProbe
{
    public override void Ping() => Calls.Add("derived ping");

    public int Count()
    {
        Calls.Add("count");
        return Calls.Count;
    }

    public void Took(Behaviour behaviour) => Calls.Add($"took {behaviour.SceneObject.Name}");

    public bool Counted(DerivedProbe probe)
    {
        Calls.Add($"counted {probe.SceneObject.Name}");
        return true;
    }
}
