using System.Numerics;
using Brelt.Engine;
using Brelt.Engine.Physics;
using Brelt.Engine.Rendering;

namespace Quillmoor.Misc.SoftBodies;

/// <summary>
/// Dents its mesh where it is struck, for good: every contact point pushes the vertices within
/// <c>_deformRadius</c> of it, each by at most <c>maxDeform</c> from where it started. A mesh collider, when the
/// object has one, takes the dented shape too.
/// </summary>
public sealed class DeformationObject : Behaviour
{
    public float maxDeform = 0.1f;
    public float damageFalloff = 1f;
    private float _deformRadius = 1f;
    private float _damageMultiplay = 1f;

    [NonSerialized] public MeshFilter? filter;
    [NonSerialized] public MeshCollider? coll;
    [NonSerialized] public Vector3[] startingVerticies = [];
    [NonSerialized] public Vector3[] meshVerticies = [];
    [NonSerialized] private Mesh? _mesh;

    protected override void OnCreate()
    {
        filter = GetComponent<MeshFilter>();
        coll = GetComponent<MeshCollider>();
        if (filter is null)
            Log.Error($"'{SceneObject.Name}' has no mesh to dent: add a mesh filter beside its deformation object.", this);
    }

    protected override void OnFirstFrame() => TakeMesh();

    private bool TakeMesh()
    {
        if (_mesh is not null)
            return true;
        _mesh = filter?.Mesh;
        if (_mesh is null)
            return false;
        startingVerticies = _mesh.GetVertices();
        meshVerticies = _mesh.GetVertices();
        return true;
    }

    protected override void OnContactBegin(Collision collision)
    {
        for (var i = 0; i < collision.ContactCount; i++)
            AddDent(collision.GetContact(i).Point, _deformRadius, _damageMultiplay);
    }

    /// <summary>Dents the mesh at world point <paramref name="worldPoint"/> within <paramref name="radius"/> (mesh units), each step scaled by <paramref name="multiplier"/>.</summary>
    public void AddDent(Vector3 worldPoint, float radius, float multiplier)
    {
        if (!TakeMesh())
            return;
        var local = Transform.InverseTransformPoint(worldPoint);
        for (var i = 0; i < meshVerticies.Length; i++)
        {
            var v = meshVerticies[i];
            var distance = Vector3.Distance(v, local);
            if (distance >= radius || Vector3.Distance(startingVerticies[i], v) >= maxDeform)
                continue;
            var falloff = 1f - distance / radius * damageFalloff;
            v.X -= Math.Clamp(local.X * falloff, 0f, maxDeform) * multiplier;
            v.Y -= Math.Clamp(local.Y * falloff, 0f, maxDeform) * multiplier;
            v.Z -= Math.Clamp(local.Z * falloff, 0f, maxDeform) * multiplier;
            meshVerticies[i] = v;
        }
        _mesh!.SetVertices(meshVerticies);
        _mesh.RecalculateBounds();
        _mesh.RecalculateNormals();
        coll?.SetMesh(_mesh);
    }
}
