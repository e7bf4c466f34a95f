/*
 * Checks the contract between the routine runner and reusable routine bodies, and that starting
 * them and raising copied callback lists allocates nothing. Body counts its steps and its end
 * notices; the theory brings a run to its end in nine ways, then steps on to catch a second notice
 * or a late step. The allocation tests do a warm-up first and read the thread's allocation counter
 * right around the measured calls.
 */
using System.Collections;
using Brelt.Engine.Events;
using Brelt.Engine.Routines;
using Brelt.Engine.Tests.Assets;

namespace Brelt.Engine.Tests.Core;

/// <summary>Reusable routine bodies hear exactly once that their run is over, however it ends, and are never stepped after.</summary>
public sealed class RoutineBodyTests : IDisposable
{
    private readonly TestScene _t = new();

    public void Dispose() => _t.Dispose();

    private sealed class Host : Behaviour;

    /// <summary>Runs for its frames (forever when negative), optionally throwing or calling out at its last step.</summary>
    private sealed class Body(int frames, bool throws = false) : IRoutineBody
    {
        public int Steps;
        public int Overs;
        /// <summary>
        /// Holds the step count at the moment of the end notice; -1 means no notice has come, which
        /// no real count can equal.
        /// </summary>
        public int StepsAtOver = -1;
        public Action? AtLastStep;

        public object? Current => null;

        public bool MoveNext()
        {
            Steps++;
            // With frames at 2, steps 1 and 2 return true and step 3 ends the run. A negative
            // value skips this branch, so only an outside stop ends it.
            if (frames >= 0 && Steps > frames)
            {
                if (throws)
                    throw new InvalidOperationException("body failed");
                AtLastStep?.Invoke();
                return false;
            }
            return true;
        }

        public void RoutineOver()
        {
            Overs++;
            StepsAtOver = Steps;
        }

        public void Reset() => throw new NotSupportedException();
    }

    private static IEnumerator Parent(IEnumerator nested, List<string> log)
    {
        yield return nested;
        log.Add("parent goes on");
    }

    public static TheoryData<string> Endings() => new()
    {
        "finishes", "stopped", "object deactivated", "object destroyed", "throws", "stopped from its own last step",
        "stops all routines of its host", "nested body finishes", "parent stopped while nested body runs",
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void RunOver_IsToldOnce_AndTheBodyIsNeverSteppedAgain(string ending)
    {
        var host = _t.Add<Host>();
        var body = new Body(ending is "finishes" or "throws" or "stopped from its own last step" or "nested body finishes" ? 2 : -1,
            throws: ending == "throws");
        var log = new List<string>();
        using var capture = Log.Capture();
        // Declared before the body gets its callback: the lambda captures the variable, not its
        // value, and reads it at the last step, when the started handle has been stored.
        RoutineHandle handle = default;
        // Here the run ends for two reasons in one step, the Stop call and the false that MoveNext
        // then returns, and still only one notice may come.
        if (ending == "stopped from its own last step")
            body.AtLastStep = () => handle.Stop();
        handle = ending is "nested body finishes" or "parent stopped while nested body runs"
            ? host.StartRoutine(Parent(body, log))
            : host.StartRoutine(body);
        // The start call has made step 1 and this frame makes step 2, so even a body of two frames
        // is still running.
        _t.Step();
        Assert.Equal(0, body.Overs);

        switch (ending)
        {
            case "stopped":
            case "parent stopped while nested body runs":
                host.StopRoutine(handle);
                break;
            case "object deactivated":
                host.SceneObject.SetActive(false);
                break;
            case "object destroyed":
                EngineObject.Destroy(host.SceneObject);
                break;
            case "stops all routines of its host":
                host.StopAllRoutines();
                break;
        }
        // The first of these frames gives a two-frame body its ending third step; the others would
        // show any step made after the end.
        _t.Step(4);

        Assert.Equal(1, body.Overs);
        Assert.Equal(body.StepsAtOver, body.Steps);
        Assert.False(handle.IsRunning);
        // Only a nested body that finishes lets its parent go on; stopping the parent ends both
        // without the log line.
        Assert.Equal(ending == "nested body finishes" ? ["parent goes on"] : [], log);
        Assert.Equal(ending == "throws" ? 1 : 0, capture.Errors.Count());
    }

    [Fact]
    public void StartingManyRoutinesInOneFrame_OnAFreshHost_AllocatesNothing_ForBodiesMadeUpFront()
    {
        var host = _t.Add<Host>();
        var bodies = new Body[24];
        for (var i = 0; i < bodies.Length; i++)
            bodies[i] = new Body(1);
        // Made before the measurement, so the array is not counted.
        var handles = new RoutineHandle[bodies.Length];
        // One run first, so that only the starts are measured, not what the first start of all sets up.
        host.StartRoutine(new Body(0));
        _t.Step();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < bodies.Length; i++)
            handles[i] = host.StartRoutine(bodies[i]);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Bodies of one frame return true from their first step, so all of them are still running
        // here.
        Assert.All(handles, h => Assert.True(h.IsRunning));
    }

    [Fact]
    public void FirstRaise_OfACopiedCallbackList_LooksNothingUp()
    {
        var template = SceneObject.CreateTemplate("Probe").AddComponent<ProbeBehaviour>();
        template._onFire.AddPersistent(new CallbackEntry(template, nameof(ProbeBehaviour.Hit)));
        template._onMoved.AddPersistent(new CallbackEntry(template, nameof(ProbeBehaviour.MovedTo)));
        var copy = SceneObject.Instantiate(template);
        var point = new System.Numerics.Vector3(1, 2, 3);
        // Both lists once on another copy, so that only what the copy itself does is measured.
        var other = SceneObject.Instantiate(template);
        other._onFire.Invoke();
        other._onMoved.Invoke(point);

        var before = GC.GetAllocatedBytesForCurrentThread();
        copy._onFire.Invoke();
        copy._onMoved.Invoke(point);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The counter was read before these asserts, so what they allocate does not matter.
        Assert.Equal(0, allocated);
        Assert.Equal(1, copy.Hits);
        Assert.Equal(point, copy.LastPoint);
        // The entries were added with the template as target, yet the copy's list called the copy:
        // instantiating points them at the new object.
        Assert.Equal(0, template.Hits);
    }
}
