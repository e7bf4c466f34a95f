/*
 * Checks the rules of EventManager, DynamicEventManager and EventDisposal by registering handlers
 * that record their calls, raising a key and comparing the record with the expected order.
 * Behaviour shared by the channels runs as a theory over TestChannel, with TestChannels turning
 * the channel into the matching Add and Raise calls; the other tests call the managers directly.
 * The registries are static and outlive a test, so tests take fresh or reserved keys and release
 * what they register, mostly through an EventDisposal that leaves scope last.
 */
using EventSystem.Runtime.Core.Disposal;
using EventSystem.Runtime.Core.Managers;

namespace Brelt.Game.Tests.Events;

public sealed class EventManagerTests
{
    /// <summary>
    /// Built from the enum itself, so a new TestChannel member joins these theories at once; it
    /// then needs an arm in both TestChannels.Add and TestChannels.Raise, which otherwise throw
    /// ArgumentOutOfRangeException.
    /// </summary>
    public static TheoryData<TestChannel> AllChannels => new(Enum.GetValues<TestChannel>());

    [Theory]
    [MemberData(nameof(AllChannels))]
    public void Raise_CallsHandlersInAddOrder_DuplicatesIncluded_AndRemoveDropsTheFirstEqualOne(TestChannel channel)
    {
        // For the two enum channels the key is the text "OrderKey", because Raise parses it back
        // into the enum. Both may use it, since one registers without a payload and the other with
        // an int.
        var key = TestChannels.KeyFor(channel, ChannelKey.OrderKey, "order");
        var calls = new List<string>();
        Action a = () => calls.Add("A");
        Action b = () => calls.Add("B");
        var disposal = new EventDisposal();
        // The plain channels store the very same delegate for both A entries. The other channels
        // wrap each callback in a new closure, so there the two A entries are not equal to each
        // other.
        TestChannels.Add(channel, key, a).AddTo(disposal);
        var bContainer = TestChannels.Add(channel, key, b).AddTo(disposal);
        var secondA = TestChannels.Add(channel, key, a).AddTo(disposal);

        TestChannels.Raise(channel, key);
        Assert.Equal(["A", "B", "A"], calls);

        calls.Clear();
        bContainer.Invoke();
        TestChannels.Raise(channel, key);
        Assert.Equal(["A", "A"], calls);

        calls.Clear();
        // B's container was already invoked above, so this also covers a disposal that holds a
        // registration released earlier.
        disposal.Dispose();
        TestChannels.Raise(channel, key);
        Assert.Empty(calls);
        Assert.False(secondA.IsPending);
    }

    [Fact]
    public void Remove_TakesTheFirstEqualEntry_LeavingLaterDuplicates()
    {
        var key = TestChannels.FreshKey("remove");
        var calls = new List<string>();
        var sink = new Recorder(calls);
        // Each mention of sink.A builds a new delegate object, equal to the others because
        // receiver and method match.
        EventManager.Add(key, sink.A);
        EventManager.Add(key, sink.B);
        EventManager.Add(key, sink.A);

        // Starting from A, B, A, dropping the first match leaves B, A; dropping the last would
        // leave A, B, so the order of the calls tells the two apart.
        EventManager.Remove(key, sink.A);
        EventManager.Invoke(key);
        Assert.Equal(["B", "A"], calls);

        // An equal handler is the same operation on the same receiver, not the same delegate object.
        calls.Clear();
        // This receiver is another Recorder, even though it shares the list, so nothing is
        // removed. The next line removes the real B, and the one after finds no match and must
        // pass quietly.
        EventManager.Remove(key, new Recorder(calls).B);
        EventManager.Remove(key, sink.B);
        EventManager.Remove(key, sink.B);
        EventManager.Invoke(key);
        Assert.Equal(["A"], calls);
        EventManager.Remove(key, sink.A);
    }

    /// <summary>
    /// Each row holds a registration label, a raise label and whether the handler should run. The
    /// labels are matched as text by the two switches in the test below, so a new label needs its
    /// own arm there.
    /// </summary>
    public static TheoryData<string, string, bool> ChannelCrossings => new()
    {
        // registered under MainEnumEvent.Win in the plain channel
        { "plain enum Win", "plain text Win", true },
        { "plain enum Win", "plain enum Win", true },
        { "plain enum Win", "plain text win", false },
        { "plain enum Win", "typed Win", false },
        { "plain enum Win", "array enum Win", false },
        { "plain enum Win", "returning Win", false },
        // registered with a reward payload under PopupsEnum.OpenWinPopup
        { "typed reward OpenWinPopup", "typed reward OpenWinPopup", true },
        { "typed reward OpenWinPopup", "typed reward text OpenWinPopup", true },
        { "typed reward OpenWinPopup", "plain enum OpenWinPopup", false },
        { "typed reward OpenWinPopup", "typed derived reward OpenWinPopup", false },
        { "typed reward OpenWinPopup", "typed object OpenWinPopup", false },
        { "array Win", "typed array Win", false },
        { "array Win", "array enum Win", true },
        { "returning Win", "returning Win", true },
        { "returning Win", "returning long Win", false },
    };

    [Theory]
    [MemberData(nameof(ChannelCrossings))]
    public void Raise_ReachesOnlyItsOwnChannel_AndKeysAreNamesComparedExactly(string registration, string raise, bool reached)
    {
        var calls = 0;
        // The rows share literal keys such as "Win", so the registration has to be released at the
        // end of each row. Lambda shape picks the channel below: a braced `{ calls++; }` yields no
        // value, while `() => ++calls` yields an int and binds to the returning form.
        using var disposal = new EventDisposal();
        (registration switch
        {
            "plain enum Win" => EventManager.Add(MainEnumEvent.Win, () => { calls++; }),
            "typed reward OpenWinPopup" => EventManager.Add(PopupsEnum.OpenWinPopup, (Reward _) => { calls++; }),
            "array Win" => EventManager.Add("Win", (object?[] _) => { calls++; }),
            "returning Win" => EventManager.Add("Win", () => ++calls),
            _ => throw new ArgumentOutOfRangeException(nameof(registration)),
        }).AddTo(disposal);

        switch (raise)
        {
            case "plain text Win": EventManager.Invoke("Win"); break;
            case "plain enum Win": EventManager.Invoke(MainEnumEvent.Win); break;
            case "plain text win": EventManager.Invoke("win"); break;
            case "typed Win": EventManager.Invoke(MainEnumEvent.Win, 1); break;
            // With no type argument the array is taken as the value array itself, which reaches
            // the handler registered under "Win".
            case "array enum Win": EventManager.Invoke(MainEnumEvent.Win, new object?[] { 1 }); break;
            // Naming object?[] as the type argument makes the array a single typed payload, so the
            // value array handler is not reached.
            case "typed array Win": EventManager.Invoke<object?[]>("Win", [1]); break;
            case "returning Win": EventManager.Invoke<int>("Win"); break;
            case "returning long Win": EventManager.Invoke<long>("Win"); break;
            case "typed reward OpenWinPopup": EventManager.Invoke(PopupsEnum.OpenWinPopup, new Reward()); break;
            case "typed reward text OpenWinPopup": EventManager.Invoke("OpenWinPopup", new Reward()); break;
            case "plain enum OpenWinPopup": EventManager.Invoke(PopupsEnum.OpenWinPopup); break;
            // The payload type is inferred as DerivedReward. Channels match the exact type, so a
            // handler for the base class Reward stays silent.
            case "typed derived reward OpenWinPopup": EventManager.Invoke(PopupsEnum.OpenWinPopup, new DerivedReward()); break;
            // The declared type argument decides, not the runtime type: the object passed is a
            // Reward, yet it is raised as object and misses the Reward handler.
            case "typed object OpenWinPopup": EventManager.Invoke<PopupsEnum, object>(PopupsEnum.OpenWinPopup, new Reward()); break;
            default: throw new ArgumentOutOfRangeException(nameof(raise));
        }

        // Expecting exactly 1 also catches a handler that is called twice.
        Assert.Equal(reached ? 1 : 0, calls);
    }

    [Fact]
    public void EnumKey_ReachesHandlersAddedByTextLater_AndUndeclaredValuesUseTheirNumber()
    {
        // A raise before any registration must not pin "nothing" for the value.
        EventManager.Invoke(LateKey.LateBound);
        var calls = new List<string>();
        using var disposal = new EventDisposal();
        EventManager.Add("LateBound", () => calls.Add("late")).AddTo(disposal);
        // LateKey declares no member for 77 or -3, so those values are raised under the texts "77"
        // and "-3".
        EventManager.Add("77", () => calls.Add("77")).AddTo(disposal);
        EventManager.Add("-3", () => calls.Add("-3")).AddTo(disposal);
        // Huge is declared as 100,000, yet it is found by its name and not under the text of its
        // number.
        EventManager.Add("Huge", () => calls.Add("huge")).AddTo(disposal);

        EventManager.Invoke(LateKey.LateBound);
        EventManager.Invoke((LateKey)77);
        EventManager.Invoke((LateKey)(-3));
        EventManager.Invoke(LateKey.Huge);
        EventManager.Invoke(OtherLateKey.LateBound); // another enumeration's member of the same name shares the key

        Assert.Equal(["late", "77", "-3", "huge", "late"], calls);
    }

    [Fact]
    public void Raise_WithoutAnyRegistration_DoesNothing()
    {
        // There are no assertions here: the test passes if none of these calls throws, including
        // the returning raise, which has no handler to supply a value.
        EventManager.Invoke(TestChannels.FreshKey("nobody"));
        EventManager.Invoke(LateKey.NeverAdded);
        EventManager.Invoke(TestChannels.FreshKey("nobody"), new Unused());
        EventManager.Invoke(LateKey.NeverAdded, new Unused());
        EventManager.InvokeArray(TestChannels.FreshKey("nobody"), []);
        EventManager.Invoke<Unused>(TestChannels.FreshKey("nobody"));
        EventManager.Remove(TestChannels.FreshKey("nobody"), () => { });
        DynamicEventManager.Invoke(TestChannels.FreshKey("nobody"), null);
    }

    [Fact]
    public void InvokeArray_PassesTheSameArrayObjectToEveryHandler()
    {
        var key = TestChannels.FreshKey("array");
        var seen = new List<object?[]>();
        using var disposal = new EventDisposal();
        EventManager.Add(key, (object?[] v) => seen.Add(v)).AddTo(disposal);
        EventManager.Add(key, (object?[] v) => seen.Add(v)).AddTo(disposal);
        object?[] values = [1, 2, "three"];

        EventManager.InvokeArray(key, values);

        Assert.Equal(2, seen.Count);
        // Same compares references, so handlers share one array and a write by one would be
        // visible to the next.
        Assert.All(seen, v => Assert.Same(values, v));
    }

    [Theory]
    [MemberData(nameof(AllChannels))]
    public void ThrowingHandler_EndsTheRaise_AndTheNextRaiseCallsEveryoneAgain(TestChannel channel)
    {
        var key = TestChannels.KeyFor(channel, ChannelKey.ThrowKey, "throw");
        var calls = new List<string>();
        // Makes the handler throw on the first raise only, so the second can run to the end.
        var thrown = false;
        using var disposal = new EventDisposal();
        TestChannels.Add(channel, key, () => calls.Add("first")).AddTo(disposal);
        TestChannels.Add(channel, key, () =>
        {
            calls.Add("thrower");
            if (!thrown)
            {
                thrown = true;
                throw new FormatException("boom");
            }
        }).AddTo(disposal);
        TestChannels.Add(channel, key, () => calls.Add("last")).AddTo(disposal);

        // Throws accepts only the exact type, so the handler's exception must come out of the
        // raise unwrapped.
        var error = Assert.Throws<FormatException>(() => TestChannels.Raise(channel, key));
        Assert.Equal("boom", error.Message);
        Assert.Equal(["first", "thrower"], calls);

        calls.Clear();
        // "last" was skipped before and runs now, which shows that the failed raise neither
        // dropped registrations nor left the key blocked.
        TestChannels.Raise(channel, key);
        Assert.Equal(["first", "thrower", "last"], calls);
    }

    [Theory]
    [MemberData(nameof(AllChannels))]
    public void HandlerDisposingItsOwnSubscription_EndsTheRaiseWithTheModificationError(TestChannel channel)
    {
        var key = TestChannels.KeyFor(channel, ChannelKey.SelfDisposeKey, "self");
        var calls = new List<string>();
        using var disposal = new EventDisposal();
        // Declared before the Add because the lambda captures the variable, which gets its value
        // only once Add has returned. The handler runs later, during the raise, so it sees the
        // container.
        DisposeContainer? own = null;
        own = TestChannels.Add(channel, key, () =>
        {
            calls.Add("self");
            own!.Invoke();
        }).AddTo(disposal);
        // Gives the raise something left to do after the removal; its absence from the calls shows
        // that the raise stopped.
        TestChannels.Add(channel, key, () => calls.Add("after")).AddTo(disposal);

        var error = Assert.Throws<InvalidOperationException>(() => TestChannels.Raise(channel, key));
        Assert.Contains($"'{key}'", error.Message);
        Assert.Equal(["self"], calls);

        // The removal itself took effect.
        calls.Clear();
        TestChannels.Raise(channel, key);
        Assert.Equal(["after"], calls);
    }

    [Theory]
    [MemberData(nameof(AllChannels))]
    public void HandlerAddingUnderTheRaisedKey_EndsTheRaise_ButTheAddStays(TestChannel channel)
    {
        var key = TestChannels.KeyFor(channel, ChannelKey.AddSameKey, "addsame");
        var calls = new List<string>();
        using var disposal = new EventDisposal();
        // Limits the add to the first raise. Without it the second raise would change the list
        // again and end with the same error.
        var added = false;
        TestChannels.Add(channel, key, () =>
        {
            calls.Add("adder");
            if (added)
                return;
            added = true;
            TestChannels.Add(channel, key, () => calls.Add("new")).AddTo(disposal);
        }).AddTo(disposal);
        TestChannels.Add(channel, key, () => calls.Add("after")).AddTo(disposal);

        Assert.Throws<InvalidOperationException>(() => TestChannels.Raise(channel, key));
        Assert.Equal(["adder"], calls);

        calls.Clear();
        TestChannels.Raise(channel, key);
        // The handler added during the failed raise sits at the end, behind "after", which was
        // registered before the raise began.
        Assert.Equal(["adder", "after", "new"], calls);
    }

    [Fact]
    public void HandlerChangingAnotherKeyOrChannel_DoesNotDisturbTheRaise()
    {
        var key = TestChannels.FreshKey("raised");
        var other = TestChannels.FreshKey("other");
        var calls = new List<string>();
        using var disposal = new EventDisposal();
        EventManager.Add(key, () =>
        {
            calls.Add("first");
            EventManager.Add(other, () => { }).AddTo(disposal);
            // Same key text but an int payload, so this goes into another channel and leaves the
            // list being raised untouched.
            EventManager.Add(key, (int _) => { }).AddTo(disposal);
        }).AddTo(disposal);
        EventManager.Add(key, () => calls.Add("second")).AddTo(disposal);

        EventManager.Invoke(key);

        Assert.Equal(["first", "second"], calls);
    }

    public static TheoryData<string> ReleaseTwice => new() { "disposal", "container" };

    [Theory]
    [MemberData(nameof(ReleaseTwice))]
    public void ReleasingTwice_RemovesTheRegistrationOnce(string how)
    {
        var key = TestChannels.FreshKey("twice");
        var calls = 0;
        Action handler = () => calls++;
        var keep = EventManager.Add(key, handler);
        using var disposal = new EventDisposal();
        var container = EventManager.Add(key, handler).AddTo(disposal);

        // Two equal entries exist. If the second release removed again, it would take the first
        // equal entry, the one owned by keep, and the count below would be 0 instead of 1.
        for (var i = 0; i < 2; i++)
        {
            if (how == "disposal")
                disposal.Dispose();
            else
                container.Invoke();
        }

        EventManager.Invoke(key);
        Assert.Equal(1, calls); // the first registration of the same handler is still there
        keep.Invoke();
    }

    [Fact]
    public void Disposal_ReleasesInAddOrder_AndStaysUsable()
    {
        var order = new List<int>();
        var disposal = new EventDisposal();
        for (var i = 0; i < 3; i++)
        {
            // A for loop has one variable for all its rounds, so capturing i directly would record
            // 3, 3, 3.
            var n = i;
            new DisposeContainer(() => order.Add(n)).AddTo(disposal);
        }

        disposal.Dispose();
        Assert.Equal([0, 1, 2], order);
        // Disposing empties the list, which is why the second Dispose below adds only 9 and does
        // not repeat 0, 1, 2.
        Assert.Equal(0, disposal.Count);

        new DisposeContainer(() => order.Add(9)).AddTo(disposal);
        disposal.Dispose();
        Assert.Equal([0, 1, 2, 9], order);
    }

    [Fact]
    public void Add_WithoutHandler_NamesTheKey()
    {
        // The cast selects the Action overload, since a bare null does not say which handler type
        // is meant.
        var error = Assert.Throws<ArgumentNullException>(() => EventManager.Add("NoHandlerKey", (Action)null!));
        Assert.Contains("NoHandlerKey", error.Message);
    }

    [Fact]
    public void Raise_AllocatesNothing_InThePlainAndTypedChannels()
    {
        var key = TestChannels.FreshKey("alloc");
        var sum = 0;
        using var disposal = new EventDisposal();
        for (var i = 0; i < 3; i++)
        {
            EventManager.Add(key, () => { sum++; }).AddTo(disposal);
            EventManager.Add(LateKey.AllocKey, () => { sum++; }).AddTo(disposal);
            EventManager.Add(key, (int v) => { sum += v; }).AddTo(disposal);
            EventManager.Add(LateKey.AllocKey, (Reward _) => { sum++; }).AddTo(disposal);
        }
        // Created before measuring, because a new Reward inside RaiseAll would itself count as an
        // allocation.
        var reward = new Reward();

        // Called directly and never converted to a delegate, so the helper adds no allocation of
        // its own. One pass adds 3 + 3 + 6 + 3 = 15 to sum.
        void RaiseAll()
        {
            EventManager.Invoke(key);
            EventManager.Invoke(LateKey.AllocKey);
            EventManager.Invoke(key, 2);
            EventManager.Invoke(LateKey.AllocKey, reward);
        }

        // A first pass outside the measurement absorbs one-time setup costs. The counter covers
        // the current thread only, so tests running on other threads do not affect it.
        RaiseAll();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
            RaiseAll();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Guards against a pass that measures nothing: zero bytes would also result if no handler
        // ran.
        Assert.True(sum > 0);
    }

    /// <summary>
    /// Gives handlers a receiver with identity, so two instances over the same list produce
    /// delegates that are not equal.
    /// </summary>
    private sealed class Recorder(List<string> calls)
    {
        public void A() => calls.Add("A");

        public void B() => calls.Add("B");
    }

    private class Reward;

    private sealed class DerivedReward : Reward;

    private sealed class Unused;

    /// <summary>
    /// LateBound differs from its namesake in LateKey in both value (5 against 0) and underlying
    /// type, so only the name can make the two meet.
    /// </summary>
    private enum OtherLateKey : byte
    {
        Padding = 0,
        LateBound = 5,
    }

    /// <summary>
    /// LateBound must have no registration before its own test raises it, and NeverAdded must stay
    /// unregistered, or those tests stop checking the empty case.
    /// </summary>
    private enum LateKey
    {
        LateBound = 0,
        NeverAdded = 1,
        AllocKey = 2,
        Huge = 100_000,
    }
}
