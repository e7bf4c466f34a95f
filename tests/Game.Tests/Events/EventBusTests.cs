/*
 * Checks the event bus: subscribing, publishing, tokens, subscriber errors, argument errors and
 * use from several threads. Most tests make their own bus, subscribe handlers that write to a list
 * or counter, publish, and compare what was heard. Ping and Pong are two event classes that show
 * lookup going by class; Ping's number also lets the threaded tests follow single events. Those
 * tests collect results in shared arrays and lists, and check them once the threads or callbacks
 * have finished.
 */
using Brelt.Engine;
using EventSystem.Runtime.Bus;
using EventSystem.Runtime.Bus.Configuration;
using EventSystem.Runtime.Bus.Enums;
using EventSystem.Runtime.Bus.Exceptions;
using EventSystem.Runtime.Bus.Extensions;
using EventSystem.Runtime.Bus.Interfaces;
using EventSystem.Runtime.Core.Payloads;

namespace Brelt.Game.Tests.Events;

public sealed class EventBusTests
{
    private sealed class Ping : IEvent
    {
        /// <summary>
        /// Left at 0 where the number does not matter. The threaded tests give numbered events 0
        /// and up and use negative numbers for markers.
        /// </summary>
        public int Id { get; init; }
    }

    /// <summary>
    /// Needs no content: it stands for an event of a class other than Ping.
    /// </summary>
    private sealed class Pong : IEvent;

    [Fact]
    public void TheSameHandlerTwice_GetsTwoTokens_IsCalledTwice_AndEachTokenRemovesExactlyItsOwnSubscription()
    {
        var bus = new EventBus();
        var calls = new List<string>();
        Action<Ping> handler = _ => calls.Add("h");
        var first = bus.Subscribe(handler);
        var second = bus.Subscribe(handler);
        // A different entry after the two equal ones shows that removing a token takes out its own
        // subscription and leaves later ones alone.
        bus.Subscribe<Ping>(_ => calls.Add("last"));

        Assert.NotEqual(first.Token.Token, second.Token.Token);
        Assert.Equal(typeof(Ping), first.Token.EventItemType);
        Assert.False(first.Container.IsPending); // the bus leaves the container empty: tokens unsubscribe
        bus.Publish(new Ping());
        Assert.Equal(["h", "h", "last"], calls);

        calls.Clear();
        bus.Unsubscribe(first.Token);
        bus.Unsubscribe(first.Token); // already gone: nothing
        // Comes from a separate bus and a separate class, so it must match nothing here and must
        // not throw.
        bus.Unsubscribe(new EventBus().Subscribe<Pong>(_ => { }).Token); // another bus's token: nothing
        bus.Publish(new Ping());
        Assert.Equal(["h", "last"], calls);

        calls.Clear();
        // The same removal started from the token, which has to be told which bus to leave.
        second.Token.Unsubscribe(bus);
        bus.Publish(new Ping());
        bus.Publish(new Pong()); // no subscription for the class at all
        Assert.Equal(["last"], calls);
    }

    [Fact]
    public void SubscriptionsChangedDuringAPublication_CountFromTheNextOne()
    {
        var bus = new EventBus();
        var calls = new List<string>();
        // Declared ahead of the subscription because the handler uses it. The handler runs only on
        // a publish, by which time the token has been assigned.
        SubscriptionToken? self = null;
        self = bus.Subscribe<Ping>(_ =>
        {
            calls.Add("self");
            bus.Unsubscribe(self!);
            bus.Subscribe<Ping>(_ => calls.Add("added"));
        }).Token;
        bus.Subscribe<Ping>(_ => calls.Add("other"));

        // The first publication reaches the two subscriptions that existed when it began: "self"
        // still lets "other" run, and the new "added" has to wait.
        bus.Publish(new Ping());
        Assert.Equal(["self", "other"], calls);

        calls.Clear();
        // Now "self" is gone and "added" stands at the end, since subscriptions are called in the
        // order they were made.
        bus.Publish(new Ping());
        Assert.Equal(["other", "added"], calls);
    }

    /// <summary>
    /// With false, the error is dropped and the second subscriber still runs. With true, the
    /// publication ends at the first one, so "second" is missing.
    /// </summary>
    [Theory]
    [InlineData(false, "first second")]
    [InlineData(true, "first")]
    public void ASubscribersError_IsDroppedOrPassedToThePublisher_ByConfiguration(bool throwSubscriberException, string called)
    {
        var bus = new EventBus(new EventBusConfiguration { ThrowSubscriberException = throwSubscriberException });
        var calls = new List<string>();
        var failure = new InvalidOperationException("subscriber failed");
        bus.Subscribe<Ping>(_ =>
        {
            calls.Add("first");
            throw failure;
        });
        bus.Subscribe<Ping>(_ => calls.Add("second"));

        var thrown = Record.Exception(() => bus.Publish(new Ping()));

        Assert.Equal(called, string.Join(' ', calls));
        // In the dropping case the expected value is null, meaning that Publish returned without
        // an exception.
        Assert.Same(throwSubscriberException ? failure : null, thrown);
    }

    [Fact]
    public void ABusWithoutConfiguration_AndTheGlobalBus_DropSubscriberErrors()
    {
        Assert.False(EventBusConfiguration.Default.ThrowSubscriberException);
        // The global bus is shared by the whole process, so this throwing subscription must be
        // removed even if the test fails; that is what the finally block does.
        var token = GlobalEventBus.Instance.Subscribe<Pong>(_ => throw new InvalidOperationException());
        try
        {
            // The check is that this returns at all: an error passed on would fail the test.
            GlobalEventBus.Publish(new Pong());
            new EventBus(null).Subscribe<Pong>(_ => throw new InvalidOperationException());
            Assert.Same(GlobalEventBus.Instance, GlobalEventBus.Instance);
        }
        finally
        {
            GlobalEventBus.Instance.Unsubscribe(token.Token);
        }
    }

    /// <summary>
    /// Each row holds a label, the failing call and the parameter name the error must carry. The
    /// label also selects the extra message check in the test.
    /// </summary>
    public static TheoryData<string, Action, string> ArgumentErrors => new()
    {
        { "subscribe without handler", () => new EventBus().Subscribe<Ping>(null!), "action" },
        { "unsubscribe without token", () => new EventBus().Unsubscribe(null!), "token" },
        { "publish without event", () => new EventBus().Publish<Ping>(null!), "eventItem" },
        { "subscription of another class", () => new Subscription<Ping>(_ => { }, new EventBus().Subscribe<Ping>(_ => { }).Token).Publish(new Pong()), "eventItem" },
        { "subscription without token", () => _ = new Subscription<Ping>(_ => { }, null!), "token" },
    };

    [Theory]
    [MemberData(nameof(ArgumentErrors))]
    public void EmptyArguments_AndAnEventOfTheWrongClass_AreArgumentErrors(string what, Action call, string parameter)
    {
        // ThrowsAny also accepts derived classes such as ArgumentNullException, which plain Throws
        // would reject.
        var error = Assert.ThrowsAny<ArgumentException>(call);
        Assert.Equal(parameter, error.ParamName);
        // Compares just the beginning, because ArgumentException adds the parameter name to the
        // end of its message.
        if (what.StartsWith("subscription of", StringComparison.Ordinal))
            Assert.StartsWith("Event Item is not the correct type.", error.Message);
    }

    [Fact]
    public void PublishingThroughTheEventSide_LooksUpTheInterface_NotTheEventsOwnClass()
    {
        var bus = new EventBus();
        var calls = new List<string>();
        bus.Subscribe<Ping>(_ => calls.Add("Ping"));
        bus.Subscribe<IEvent>(e => calls.Add("IEvent " + e.GetType().Name));

        // Called on the event, publication runs under IEvent, so the Ping subscription stays
        // silent. Called on the bus, as further down, the compiler infers Ping, and the IEvent
        // subscription stays silent instead.
        new Ping().Publish(bus);
        Assert.Equal(["IEvent Ping"], calls);

        calls.Clear();
        bus.Publish(new Ping());
        Assert.Equal(["Ping"], calls);
    }

    [Fact]
    public void TextKeySubscriptions_HearOnlyTheirKey_AndObjectEventSubscriptionsHearEveryObjectEvent()
    {
        var bus = new EventBus();
        var calls = new List<string>();
        bus.Subscribe("Open", () => calls.Add("Open"));
        bus.Subscribe("Close", () => calls.Add("Close"));
        bus.Subscribe("Open", (Action?)null); // a handler that is not set subscribes a silent subscription
        // This overload receives the event's own action and calls it with these two values, which
        // gives "object 1" below. The text given here does not limit what is heard.
        bus.Subscribe("ignored", e => e.Action(["object", 1]));

        bus.Publish(new CustomEvent("Open"));
        // Differs from "Open" in case alone and must reach nobody, so keys are compared with case.
        bus.Publish(new CustomEvent("open"));
        bus.Publish(new ObjectEvent(values => calls.Add($"{values[0]} {values[1]}")));

        Assert.Equal(["Open", "object 1"], calls);
        // Each must accept a null sequence and do nothing, then pass on the items of a real one in
        // their own order: 3, 1, 2.
        var seen = new List<int>();
        ((IEnumerable<int>?)null).Each(seen.Add);
        int[] values = [3, 1, 2];
        values.Each(seen.Add);
        Assert.Equal([3, 1, 2], seen);
    }

    /// <summary>
    /// Fixes the number behind each name as well as the order, so inserting or reordering members
    /// fails here.
    /// </summary>
    [Theory]
    [InlineData(HandlerPriority.Lowest, 1)]
    [InlineData(HandlerPriority.Low, 2)]
    [InlineData(HandlerPriority.Medium, 3)]
    [InlineData(HandlerPriority.High, 4)]
    [InlineData(HandlerPriority.Highest, 5)]
    public void HandlerPriorities_AreOneByteEach_FromLowestToHighest(HandlerPriority priority, byte value)
    {
        Assert.Equal(typeof(byte), Enum.GetUnderlyingType(typeof(HandlerPriority)));
        Assert.Equal(value, (byte)priority);
    }

    [Fact]
    public void TheOfferedErrors_CarryWhatTheyAreAbout()
    {
        var bus = new EventBus();
        var registered = new AlreadyRegisteredException("proxy-1", bus);
        Assert.Equal("Event proxy: proxy-1 was already registered on this event bus", registered.Message);
        Assert.Equal("proxy-1", registered.EventProxy);
        Assert.Same(bus, registered.EventBus);
        // Never thrown: it serves to show that both exception classes keep the inner exception
        // they are given.
        var inner = new InvalidOperationException();
        Assert.Same(inner, new AlreadyRegisteredException("m", inner).InnerException);

        var missing = new TypeNotRegisteredException(typeof(Ping), "no Ping");
        Assert.Equal(typeof(Ping), missing.NonRegisteredType);
        Assert.Equal("no Ping", missing.Message);
        Assert.Same(inner, new TypeNotRegisteredException("m", inner).InnerException);

        using var host = new HeadlessHost(1f / 60f);
        var proxy = new SceneObject("Proxy").AddComponent<BehaviourProxy>();
        Assert.Throws<NotImplementedException>(() => ((IProxy)proxy).Subscription);
    }

    [Fact]
    public async Task PublishAsync_RunsTheSubscribersOnAWorkerThread_ThenHandsTheCallbackTheSettledOutcome()
    {
        var failing = new EventBus(new EventBusConfiguration { ThrowSubscriberException = true });
        var failure = new InvalidOperationException("subscriber failed");
        // Carries the answer out of the handler, which runs on another thread; an assertion there
        // would be caught up in the bus's own error handling.
        var handlerThread = new TaskCompletionSource<bool>();
        failing.Subscribe<Ping>(e =>
        {
            // Event 1 fails and event 0 succeeds, so one bus yields both outcomes.
            if (e.Id == 1)
                throw failure;
            handlerThread.TrySetResult(Thread.CurrentThread.IsThreadPoolThread);
        });
        var outcomes = new TaskCompletionSource<Task<bool>>[2];
        for (var i = 0; i < outcomes.Length; i++)
        {
            // Declared inside the loop, so each callback fills its own slot. Capturing the loop
            // variable instead would have the callbacks share its final value.
            var slot = outcomes[i] = new TaskCompletionSource<Task<bool>>();
            _ = failing.PublishAsync(new Ping { Id = i }, result => slot.SetResult(result));
        }

        // Awaiting the slot yields the finished publication task and not its result, so the failed
        // one can be examined without throwing.
        var succeeded = await Settled(outcomes[0].Task);
        var failed = await Settled(outcomes[1].Task);
        Assert.True(await Settled(handlerThread.Task));
        Assert.True(succeeded.IsCompletedSuccessfully);
        Assert.True(await succeeded);
        Assert.True(failed.IsFaulted);
        // A task wraps its error in an AggregateException, so the subscriber's own exception is
        // found one level down.
        Assert.Same(failure, failed.Exception!.InnerException);
        // Pong has no subscriber on this bus, and the result is still true.
        Assert.True(await Settled(new Pong().PublishAsync(failing))); // without callback: the task itself
    }

    /// <summary>
    /// Four threads publish numbered events while three threads keep subscribing and unsubscribing. Whatever the
    /// interleaving: a subscriber present throughout hears every event once, each publisher's events in its order;
    /// a subscription hears nothing twice; a publication that starts after a subscribe returns reaches it, and one
    /// that starts after the unsubscribe returns does not.
    /// </summary>
    [Fact]
    public void PublishersOnSeveralThreads_WhileSubscribersComeAndGo_LoseAndDuplicateNothing()
    {
        // Numbered events run from 0 to 11999, in blocks of 3000 per publisher: publisher 2 sends
        // 6000 to 8999, and 6000 / 3000 gives 2 again.
        const int publishers = 4, perPublisher = 3000, churners = 3, rounds = 400;
        var bus = new EventBus();
        var steady = new int[3][];
        // The last number each steady subscriber heard from each publisher. It starts at -1, so
        // that event 0 counts as being in order.
        var lastByPublisher = new int[3, publishers];
        var outOfOrder = 0;
        for (var s = 0; s < steady.Length; s++)
        {
            var counts = steady[s] = new int[publishers * perPublisher];
            // A copy, because the handlers outlive the loop and would otherwise all see the final
            // value of s.
            var me = s;
            for (var p = 0; p < publishers; p++)
                lastByPublisher[me, p] = -1;
            bus.Subscribe<Ping>(e =>
            {
                // Negative numbers are the churners' markers. They have no slot in the arrays, and
                // using one as an index would throw inside the handler.
                if (e.Id < 0)
                    return;
                // Counts instead of setting a flag, so a lost event shows as 0 and a repeated one
                // as 2.
                Interlocked.Increment(ref counts[e.Id]);
                // Handlers run on the publishing thread, so one publisher's events arrive one after another.
                var p = e.Id / perPublisher;
                if (e.Id <= lastByPublisher[me, p])
                    Interlocked.Increment(ref outOfOrder);
                lastByPublisher[me, p] = e.Id;
            });
        }

        // Faults are written down and checked after the threads end, because an exception escaping
        // from a plain thread would bring down the whole test process.
        var churnFaults = new List<string>();
        var churnHeard = new List<List<int>>();
        // Holds the seven threads until all have arrived, so that publishing and churning begin
        // together.
        using var start = new Barrier(publishers + churners);
        var threads = new List<Thread>();
        // The churners go on until every publisher is done, so their subscriptions overlap the publishing however
        // the threads are scheduled on a loaded machine.
        var publishing = publishers;
        var churnRounds = 0;
        for (var p = 0; p < publishers; p++)
        {
            // A copy for the thread's lambda, since p goes on changing while the threads are being
            // created.
            var first = p * perPublisher;
            threads.Add(new Thread(() =>
            {
                start.SignalAndWait();
                for (var i = 0; i < perPublisher; i++)
                    bus.Publish(new Ping { Id = first + i });
                // Comes after the last publish, so a churner that reads 0 knows no numbered event
                // is still being sent.
                Interlocked.Decrement(ref publishing);
            }));
        }
        for (var c = 0; c < churners; c++)
        {
            // Gives -1, -2 and -3, so a churner can tell its own markers from those the others
            // publish at the same time.
            var marker = -1 - c;
            threads.Add(new Thread(() =>
            {
                start.SignalAndWait();
                // Runs at least 400 rounds, and longer while a publisher is still working.
                for (var r = 0; r < rounds || Volatile.Read(ref publishing) > 0; r++)
                {
                    Interlocked.Increment(ref churnRounds);
                    var heard = new List<int>();
                    lock (churnHeard)
                        churnHeard.Add(heard);
                    var token = bus.Subscribe<Ping>(e =>
                    {
                        // Publishers and other churners call this handler on their own threads,
                        // and List is not made for concurrent adds.
                        lock (heard)
                            heard.Add(e.Id);
                    }).Token;
                    // Sent while subscribed, so it must be heard; the same marker sent after the
                    // unsubscribe must not be. Handlers run on the publishing thread, so both have
                    // been dealt with when the count is taken. A count of 0 means the first was
                    // missed, and 2 means the second still got through.
                    bus.Publish(new Ping { Id = marker });
                    bus.Unsubscribe(token);
                    bus.Publish(new Ping { Id = marker });
                    int markers;
                    lock (heard)
                        markers = heard.Count(id => id == marker);
                    if (markers != 1)
                        lock (churnFaults)
                            churnFaults.Add($"round {r} of churner {-marker}: heard its own marker {markers} times");
                }
            }));
        }
        foreach (var t in threads)
            t.Start();
        // Once the joins succeed no thread is writing any more, so the checks below read the
        // shared lists and arrays without locks.
        foreach (var t in threads)
            Assert.True(t.Join(TimeSpan.FromMinutes(1)), "a publishing or subscribing thread did not finish");

        Assert.Empty(churnFaults);
        Assert.Equal(0, outOfOrder);
        foreach (var counts in steady)
            Assert.All(counts, n => Assert.Equal(1, n));
        // At least 3 * 400 = 1200 rounds, however the threads were scheduled.
        Assert.True(churnRounds >= churners * rounds);
        Assert.Equal(churnRounds, churnHeard.Count);
        // Markers repeat by design (each churner sends its own every round); numbered events never do.
        Assert.All(churnHeard, heard =>
        {
            var numbered = heard.Where(id => id >= 0).ToList();
            Assert.Equal(numbered.Count, numbered.Distinct().Count());
        });
        Assert.Contains(churnHeard, heard => heard.Any(id => id >= 0)); // the churn really overlapped the publishing

        // Every churn subscription is gone: one more event reaches only the three steady subscribers.
        var before = churnHeard.Sum(h => h.Count);
        // Number 0 is sent a second time, so its count rises from 1 to 2. This would also count as
        // out of order, which is why that total is checked earlier.
        bus.Publish(new Ping { Id = 0 });
        Assert.Equal(before, churnHeard.Sum(h => h.Count));
        Assert.All(steady, counts => Assert.Equal(2, counts[0]));
    }

    [Fact]
    public void AsyncPublicationsFromSeveralThreads_EachReachEverySubscriberOnce_AndEachCallbackRunsOnce()
    {
        // Makes 1000 events, each with its own slot in the two count arrays.
        const int threads = 4, perThread = 250;
        var bus = new EventBus();
        var counts = new int[threads * perThread];
        bus.Subscribe<Ping>(e => Interlocked.Increment(ref counts[e.Id]));
        var callbacks = new int[counts.Length];
        var failures = 0;
        // Needed because starting a publication does not wait for it: the parallel loop can end
        // while subscribers and callbacks are still to run.
        using var done = new CountdownEvent(counts.Length);
        Parallel.For(0, threads, t =>
        {
            for (var i = 0; i < perThread; i++)
            {
                // Unique over the threads: thread 2 at step 5 gets 2 * 250 + 5 = 505. Being local
                // to the round, it also keeps its value for the callback.
                var id = t * perThread + i;
                _ = bus.PublishAsync(new Ping { Id = id }, result =>
                {
                    // The status is tested first, so GetResult is reached just for a successful
                    // task and can neither block nor throw here.
                    if (!result.IsCompletedSuccessfully || !result.GetAwaiter().GetResult())
                        Interlocked.Increment(ref failures);
                    Interlocked.Increment(ref callbacks[id]);
                    // Signalled last, so when the wait ends the counters above have been written
                    // for each signalled event.
                    done.Signal();
                });
            }
        });

        // The time limit turns a lost callback into a failed test with a message instead of an
        // endless wait.
        Assert.True(done.Wait(TimeSpan.FromMinutes(1)), "not every callback ran");
        Assert.Equal(0, failures);
        Assert.All(counts, n => Assert.Equal(1, n));
        Assert.All(callbacks, n => Assert.Equal(1, n));
    }

    // A guard against a hang, not a timing assertion.
    private static Task<T> Settled<T>(Task<T> task) => task.WaitAsync(TimeSpan.FromMinutes(1));
}
