using Quillmoor.Modules.Saving.Runtime;

namespace Main.Saving;

/// <summary>
/// Lives as long as the application runs and captures every saveable registered with <see cref="SaveManager"/>
/// when the application is suspended or quits (see <see cref="SuspendSaver"/>).
/// </summary>
public sealed class SaveInvoker : SuspendSaver
{
    protected override void Capture() => SaveManager.InvokeSave();
}
