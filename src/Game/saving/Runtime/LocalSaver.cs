using Brelt.Engine;
using Quillmoor.Modules.Saving.Runtime;
using Quillmoor.Modules.Saving.Runtime.Interfaces;

namespace Quillmoor.Quillmoor.Modules.Saving.Runtime;

/// <summary>Captures the state of one saveable, set in the scene data, when the application is suspended or quits (see <see cref="SuspendSaver"/>).</summary>
public sealed class LocalSaver : SuspendSaver
{
    private ISaveable? _saveable;

    protected override void Capture()
    {
        if (_saveable is null)
        {
            Log.Error("The local saver has no saveable to capture: set its field _saveable.", this);
            return;
        }
        _saveable.CaptureState();
    }
}
