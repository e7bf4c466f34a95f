/*
 * Captures the object's placement into a record and applies such a record back, keeping the latest
 * one in LastData.
 */
using Brelt.Engine;
using Quillmoor.Modules.Saving.Runtime.Data;
using Quillmoor.Modules.Saving.Runtime.Interfaces;

namespace Quillmoor.Modules.Saving.Runtime.Components.Transform;

/// <summary>Saves its object's local placement.</summary>
public sealed class SaveableTransform : Behaviour, ISaveable
{
    [NonSerialized] public TransformData LastData;

    public object CaptureState()
    {
        LastData = new TransformData(Transform);
        return LastData;
    }

    public void RestoreState(object state)
    {
        // Null fails this test as well; a rejected state leaves both LastData and the object
        // unchanged.
        if (state is not TransformData data)
        {
            Log.Error($"The saved placement of '{SceneObject.Name}' is a {state?.GetType().Name ?? "null"}, not a transform record; it was left where it is.", this);
            return;
        }
        LastData = data;
        SetState(LastData);
    }

    /// <summary>
    /// Moves the object without touching LastData, which only capture and restore update.
    /// </summary>
    public void SetState(TransformData data) => data.ApplyTo(Transform);
}
