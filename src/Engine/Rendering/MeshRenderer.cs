namespace Brelt.Engine.Rendering;

/// <summary>
/// Draws the object's <see cref="MeshFilter"/> mesh with a material. <see cref="SharedMaterial"/> is the asset;
/// <see cref="Material"/> gives this renderer its own copy on first use (the shared asset is never changed).
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    public Material? SharedMaterial;

    [NonSerialized] private Material? _own;

    [NonSerialized] private MeshFilter? _filter;

    public Material Material
    {
        get
        {
            if (_own is null)
            {
                _own = SharedMaterial?.Clone() ?? new Material();
                SharedMaterial = _own;
            }
            return _own;
        }
        set
        {
            _own = null;
            SharedMaterial = value;
        }
    }

    /// <summary>The mesh filter on the same object, found once.</summary>
    public MeshFilter? Filter => EngineObject.Exists(_filter) ? _filter : _filter = GetComponent<MeshFilter>();

    protected internal override void OnCopied()
    {
        // A copy starts on the template's material; it makes its own copy when first changed.
        _own = null;
    }
}
