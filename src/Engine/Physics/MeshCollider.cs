using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Brelt.Engine.Physics;

/// <summary>
/// A collider shaped as the convex hull of a vertex list (object-local positions). The list is copied on
/// assignment, so replacing the mesh means assigning <see cref="Vertices"/> again. With no vertices the collider
/// takes part in nothing. A flat vertex set (a plane) is given a thin thickness so it can be hit.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = [];

    /// <summary>The object-local vertex positions whose convex hull is the shape.</summary>
    public IReadOnlyList<Vector3> Vertices
    {
        get => _vertices;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            var copy = new Vector3[value.Count];
            for (var i = 0; i < copy.Length; i++)
            {
                var v = value[i];
                if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
                    throw new ArgumentException($"Vertex {i} of the mesh collider on '{Name}' is not a finite position.", nameof(value));
                copy[i] = v;
            }
            _vertices = copy;
            ShapeChanged();
        }
    }

    /// <summary>Takes the vertices of <paramref name="mesh"/> (copied), so a mesh changed at run time can be given again.</summary>
    public void SetMesh(Rendering.Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        Vertices = mesh.GetVertices();
    }

    internal override bool HasGeometry => _vertices.Length > 0;

    internal override RigidBodyShape CreateShape(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        offset = Center * scale;
        rotation = Quaternion.Identity;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v * scale);
            max = Vector3.Max(max, v * scale);
        }
        var size = max - min;
        var thin = new Vector3(size.X < 1e-3f ? 1e-3f : 0f, size.Y < 1e-3f ? 1e-3f : 0f, size.Z < 1e-3f ? 1e-3f : 0f);
        var points = new List<JVector>(_vertices.Length * (thin == Vector3.Zero ? 1 : 2));
        foreach (var v in _vertices)
        {
            var p = v * scale;
            if (thin == Vector3.Zero)
            {
                points.Add(JVector.UnsafeFrom(p));
            }
            else
            {
                points.Add(JVector.UnsafeFrom(p - thin));
                points.Add(JVector.UnsafeFrom(p + thin));
            }
        }
        return new PointCloudShape(points);
    }

    internal override Bounds ComputeBounds(in Matrix4x4 localToWorld)
    {
        if (_vertices.Length == 0)
        {
            var c = Vector3.Transform(Center, localToWorld);
            return new Bounds(c, c);
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in _vertices)
        {
            var p = Vector3.Transform(v + Center, localToWorld);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return new Bounds(min, max);
    }
}
