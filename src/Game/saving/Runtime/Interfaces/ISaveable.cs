namespace Quillmoor.Modules.Saving.Runtime.Interfaces;

/// <summary>An object whose state is captured when the application is suspended or quits (see <see cref="SaveManager.InvokeSave"/>).</summary>
public interface ISaveable
{
    object CaptureState();

    void RestoreState(object state);
}
