/*
 * Exercises SaveManager over the in-memory store: which service it binds, saving through a
 * producer, and InvokeSave over the registered saveables. Probes write their names into one shared
 * list as they are captured, so that list shows both order and count. Dispose unregisters whatever
 * a test left behind before the host goes.
 */
using Brelt.Engine;
using Brelt.Engine.Storage;
using Quillmoor.Modules.Saving.Runtime;
using Quillmoor.Modules.Saving.Runtime.Interfaces;
using Quillmoor.Modules.Saving.Runtime.Services;

namespace Brelt.Game.Tests.Saving;

public sealed class SaveManagerTests : IDisposable
{
    private readonly SaveHost _host = new(new MemoryPreferenceStore());
    private readonly List<string> _captured = new();

    public void Dispose()
    {
        // Walks a copy, since UnRegister changes the collection.
        foreach (var s in SaveManager.Saveables.ToArray())
            SaveManager.UnRegister(s);
        _host.Dispose();
    }

    [Fact]
    public void TheServiceIsTheConfiguredPreferenceService_BoundOnce()
    {
        Assert.IsType<PreferenceSaveService>(SaveManager.InternalService);
        Assert.Same(SaveManager.InternalService, SaveManager.InternalService);
    }

    [Fact]
    public void SaveWithAProducer_CallsItOnce_AndSavesWhatItReturns()
    {
        var calls = 0;

        // The counter makes a second call visible: one call stores 10, two would store 20.
        SaveManager.Save("k", () => ++calls * 10);

        Assert.Equal(1, calls);
        Assert.Equal(10, SaveManager.Load("k", 0));
    }

    [Fact]
    public void InvokeSave_CapturesEverySaveableOnceInRegistrationOrder_PastOneThatFails()
    {
        var a = new Probe("a", _captured);
        var failing = new Probe("failing", _captured) { Fails = true };
        var b = new Probe("b", _captured);
        var leaving = new Probe("leaving", _captured) { LeavesWhenCaptured = true };
        using var log = Log.Capture();

        SaveManager.Register(a);
        SaveManager.Register(failing);
        SaveManager.Register(leaving);
        SaveManager.Register(b);
        // A second registration of "a" adds nothing, and removing an unknown probe does no harm,
        // so four captures are expected.
        SaveManager.Register(a);
        SaveManager.UnRegister(new Probe("never registered", _captured));
        SaveManager.InvokeSave();

        Assert.Equal(["a", "failing", "leaving", "b"], _captured);
        // "leaving" removed itself during the pass, yet "b" after it was still captured; the
        // throwing probe stays registered.
        Assert.Equal([a, failing, b], SaveManager.Saveables);
        Assert.Contains("capture failed", Assert.Single(log.Errors).Message);
    }

    private sealed class Probe(string name, List<string> captured) : ISaveable
    {
        public bool Fails { get; init; }

        public bool LeavesWhenCaptured { get; init; }

        public object CaptureState()
        {
            // The name is noted before leaving or throwing, so a failed capture still counts as a
            // call.
            captured.Add(name);
            if (LeavesWhenCaptured)
                SaveManager.UnRegister(this);
            if (Fails)
                throw new InvalidOperationException("capture failed");
            return name;
        }

        public void RestoreState(object state)
        {
        }
    }
}
