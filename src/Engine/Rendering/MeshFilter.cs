namespace Brelt.Engine.Rendering;

/// <summary>
/// Holds the mesh an object is drawn with: a shared mesh, or a primitive shape named in data.
/// <see cref="Mesh"/> gives the object its own copy on first use, so writing its vertices changes only this object.
/// </summary>
public sealed class MeshFilter : Component
{
    public PrimitiveShape Primitive;

    public Mesh? SharedMeshAsset;

    [NonSerialized] private Mesh? _own;

    /// <summary>The mesh drawn: the object's own copy if it has one, else the shared one.</summary>
    public Mesh? SharedMesh
    {
        get => _own ?? SharedMeshAsset ?? (Primitive == PrimitiveShape.None ? null : Mesh.GetPrimitive(Primitive));
        set
        {
            SharedMeshAsset = value;
            _own = null;
        }
    }

    /// <summary>The object's own mesh, copied from the shared one on first use.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (_own is null && SharedMesh is { } shared)
                _own = shared.Clone();
            return _own;
        }
        set => _own = value;
    }
}
