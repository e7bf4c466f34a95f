/*
 * Drives application pause, focus loss, quitting and destruction against a SaveInvoker and a
 * LocalSaver, and counts the captures each causes. SaveInvoker reaches the saveable registered
 * with SaveManager, LocalSaver the one held in its own field, so equal counts show both reacting
 * alike.
 */
using System.Reflection;
using Brelt.Engine;
using Brelt.Engine.Storage;
using Main.Saving;
using Quillmoor.Modules.Saving.Runtime;
using Quillmoor.Quillmoor.Modules.Saving.Runtime;

namespace Brelt.Game.Tests.Saving;

public sealed class SaveInvokerTests : IDisposable
{
    private readonly SaveHost _host = new SaveHost(new MemoryPreferenceStore()).WithScene();
    private readonly CapturingSaveable _registered = new();
    private readonly CapturingSaveable _local = new();

    public SaveInvokerTests()
    {
        SaveManager.Register(_registered);
        var holder = new SceneObject("Savers");
        holder.AddComponent<SaveInvoker>();
        var local = holder.AddComponent<LocalSaver>();
        // The field is private, so reflection puts the saveable in place before any event can ask
        // for a capture.
        typeof(LocalSaver).GetField("_saveable", BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(local, _local);
    }

    public void Dispose()
    {
        // Taken out first, because disposing the host can save too.
        SaveManager.UnRegister(_registered);
        _host.Dispose();
    }

    private (int, int) Captures => (_registered.Captures, _local.Captures);

    [Fact]
    public void APauseAndAFocusLossOfOneSuspension_SaveOnce_AndTheNextSuspensionSavesAgain()
    {
        var app = _host.Host.Engine.App;

        app.NotifyPause(true);
        app.NotifyFocus(false);
        Assert.Equal((1, 1), Captures);

        // Regaining focus and resuming end the suspension, so the focus loss after them starts a
        // new one, and the pause that follows belongs to it.
        app.NotifyFocus(true);
        app.NotifyPause(false);
        app.NotifyFocus(false);
        Assert.Equal((2, 2), Captures);
        app.NotifyPause(true);
        Assert.Equal((2, 2), Captures);
    }

    [Fact]
    public void Quitting_SavesOnce_ThoughTheTeardownDestroysTheSaversAfter()
    {
        _host.Host.Dispose();

        Assert.Equal((1, 1), Captures);
    }

    [Fact]
    public void DestroyingTheSavers_Saves_AndTheyNoLongerListenToTheApplication()
    {
        foreach (var saver in new[] { (Component)Scenes.FindFirst<SaveInvoker>()!, Scenes.FindFirst<LocalSaver>()! })
            EngineObject.Destroy(saver.SceneObject);
        // The captures are counted after a step, which lets the requested destruction run.
        _host.Host.Step();
        Assert.Equal((1, 1), Captures);

        _host.Host.Engine.App.NotifyFocus(false);
        _host.Host.Engine.App.NotifyFocus(true);
        _host.Host.Engine.App.NotifyFocus(false);

        Assert.Equal((1, 1), Captures);
    }
}
