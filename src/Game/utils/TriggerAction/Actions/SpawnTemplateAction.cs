using Brelt.Engine;

namespace Utils.Triggers.Actions;

/// <summary>
/// Copies a template at this object's world pose, into the active scene; optionally gone again after a lifespan
/// (seconds of game time) and optionally kept as this object's child.
/// </summary>
public sealed class SpawnTemplateAction : ActionBase
{
    private SceneObject? _template;
    private bool _attachToSelf;

    public bool IsTemporary;

    public float TemporaryLifespan = 1f;

    /// <summary>The copy made by the last fire.</summary>
    [NonSerialized] public SceneObject? LastSpawned;

    public override void Fire()
    {
        var copy = SceneObject.Instantiate(Require(_template, nameof(_template)), Transform.Position, Transform.Rotation);
        if (IsTemporary)
            EngineObject.Destroy(copy, TemporaryLifespan);
        if (_attachToSelf)
            copy.Transform.SetParent(Transform, keepWorldPose: true);
        LastSpawned = copy;
    }
}
