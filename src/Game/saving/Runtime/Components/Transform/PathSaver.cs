using System.Numerics;
using Brelt.Engine;
using Quillmoor.Modules.Saving.Runtime.Data;
using Quillmoor.Modules.Saving.Runtime.Interfaces;

namespace Quillmoor.Modules.Saving.Runtime.Components.Transform;

/// <summary>
/// Keeps the trail its object moves along: a placement when it starts, and another after a frame that left it
/// farther than the minimum distance from the last one. Restoring a trail puts the object at its last placement.
/// </summary>
public sealed class PathSaver : Behaviour, ISaveable
{
    private float _minDistance = 1f;
    [NonSerialized] private List<TransformData> _savedStates = new();
    [NonSerialized] private TransformData _lastData;

    public IReadOnlyList<TransformData> SavedStates => _savedStates;

    protected override void OnFirstFrame()
    {
        _savedStates = new List<TransformData>();
        CaptureIntermediateState();
    }

    protected override void OnLateFrame()
    {
        if (Vector3.Distance(Transform.LocalPosition, _lastData.LocalPosition) > _minDistance)
            CaptureIntermediateState();
    }

    public void CaptureIntermediateState()
    {
        _lastData = new TransformData(Transform);
        _savedStates.Add(_lastData);
    }

    /// <summary>The trail itself, not a copy.</summary>
    public object CaptureState() => _savedStates;

    /// <summary>Takes <paramref name="state"/> as the trail. Anything but a trail, or an empty one, leaves the object where it is.</summary>
    public void RestoreState(object state)
    {
        var trail = state as List<TransformData>;
        if (trail is null)
            Log.Warning($"The saved trail of '{SceneObject.Name}' is a {state?.GetType().Name ?? "null"}, not a list of placements; the trail is empty now.", this);
        _savedStates = trail ?? new List<TransformData>();
        if (_savedStates.Count == 0)
        {
            _lastData = default;
            return;
        }
        _lastData = _savedStates[^1];
        _lastData.ApplyTo(Transform);
    }
}
