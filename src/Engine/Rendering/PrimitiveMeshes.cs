/*
 * Generates the vertex, normal and index lists of the primitive shapes and hands them to a new
 * Mesh through Make. Flat faces go through AddQuad, which picks the winding from the wanted
 * normal, while the round shapes write their index order directly to get the same outward winding.
 * A sphere is a capsule whose cylinder part has length 0. Nothing is cached here: a call builds a
 * new mesh, and Mesh.GetPrimitive keeps the shared one of each shape.
 */
using System.Numerics;

namespace Brelt.Engine.Rendering;

/// <summary>Builds the primitive meshes, with outward normals and triangles wound counter-clockwise seen from outside (right-handed).</summary>
internal static class PrimitiveMeshes
{
    /// <summary>
    /// PrimitiveShape.None has no arm and so throws; MeshFilter tests for it before it asks for a
    /// mesh.
    /// </summary>
    public static Mesh Build(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Box => Box(),
        PrimitiveShape.Sphere => Capsule(0.5f, 0f, 24, 16, "Sphere"),
        PrimitiveShape.Capsule => Capsule(0.5f, 1f, 24, 16, "Capsule"),
        PrimitiveShape.Cylinder => Cylinder(0.5f, 2f, 24),
        PrimitiveShape.Plane => Plane(10f),
        PrimitiveShape.Quad => Quad(),
        _ => throw new ArgumentOutOfRangeException(nameof(shape), shape, "No mesh for this shape."),
    };

    /// <summary>
    /// A coarser mesh of a round shape (level 1: half the segments, level 2: a third), for drawing it small on
    /// screen; null for shapes that are already coarse.
    /// </summary>
    internal static Mesh? BuildCoarse(PrimitiveShape shape, int level) => (shape, level) switch
    {
        (PrimitiveShape.Sphere, 1) => Capsule(0.5f, 0f, 12, 8, "Sphere (coarse)"),
        (PrimitiveShape.Sphere, _) => Capsule(0.5f, 0f, 8, 6, "Sphere (coarsest)"),
        (PrimitiveShape.Capsule, 1) => Capsule(0.5f, 1f, 12, 8, "Capsule (coarse)"),
        (PrimitiveShape.Capsule, _) => Capsule(0.5f, 1f, 8, 6, "Capsule (coarsest)"),
        (PrimitiveShape.Cylinder, 1) => Cylinder(0.5f, 2f, 12),
        (PrimitiveShape.Cylinder, _) => Cylinder(0.5f, 2f, 8),
        _ => null,
    };

    /// <summary>
    /// Assign skips the length and index checks of SetNormals and SetTriangles, so a builder must
    /// add one normal per vertex and keep its indices in range. Assign also computes the bounds;
    /// tangents stay empty until RecalculateTangents.
    /// </summary>
    private static Mesh Make(string name, List<Vector3> v, List<Vector3> n, List<int> i)
    {
        var mesh = new Mesh(name);
        mesh.Assign(v.ToArray(), n.ToArray(), i.ToArray());
        return mesh;
    }

    /// <summary>
    /// The corners must follow the outline of the face, because both triangles share the diagonal
    /// from a to c.
    /// </summary>
    private static void AddQuad(List<Vector3> v, List<Vector3> n, List<int> idx, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal)
    {
        // Read before the corners are added, so it is the index of corner a.
        var start = v.Count;
        v.AddRange([a, b, c, d]);
        n.AddRange([normal, normal, normal, normal]);
        // Keep counter-clockwise winding seen from the side the normal points to.
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), normal) < 0)
            idx.AddRange([start, start + 2, start + 1, start, start + 3, start + 2]);
        else
            idx.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
    }

    private static Mesh Box()
    {
        List<Vector3> v = new(), n = new();
        List<int> i = new();
        const float h = 0.5f;
        Vector3[] axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var normal in axes)
        {
            // u must not be parallel to the normal, or the cross product below would be zero and
            // the face would collapse to a line.
            var u = MathF.Abs(normal.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var w = Vector3.Cross(normal, u);
            var c = normal * h;
            // h is both the distance of the face from the centre and half its edge, which makes
            // the cube 1 wide.
            AddQuad(v, n, i, c + (-u - w) * h, c + (u - w) * h, c + (u + w) * h, c + (-u + w) * h, normal);
        }
        return Make("Box", v, n, i);
    }

    private static Mesh Quad()
    {
        List<Vector3> v = new(), n = new();
        List<int> i = new();
        AddQuad(v, n, i, new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0), -Vector3.UnitZ);
        return Make("Quad", v, n, i);
    }

    private static Mesh Plane(float size)
    {
        List<Vector3> v = new(), n = new();
        List<int> i = new();
        var h = size / 2;
        // The cross product of this corner order points to -y, so AddQuad takes its swapped
        // winding to face +y.
        AddQuad(v, n, i, new(-h, 0, -h), new(h, 0, -h), new(h, 0, h), new(-h, 0, h), Vector3.UnitY);
        return Make("Plane", v, n, i);
    }

    /// <summary>A capsule along y: two hemispheres of <paramref name="radius"/> joined by a cylinder of <paramref name="cylinder"/> length (0 gives a sphere).</summary>
    private static Mesh Capsule(float radius, float cylinder, int slices, int rings, string name)
    {
        List<Vector3> v = new(), n = new();
        List<int> idx = new();
        var half = cylinder / 2;
        // Rings from the top pole to the bottom pole; the equator ring is doubled when there is a cylinder.
        var ringList = new List<(float Y, float R, Vector3 NormalScale, float NormalY)>();
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings; // 0 at the top
            var y = MathF.Cos(phi) * radius;
            var rr = MathF.Sin(phi) * radius;
            // The ring count must be even for a ring to lie on the equator: with 16 rings, r = 8
            // gives phi = pi / 2. Rings up to there move up by half, later ones down.
            var offset = r <= rings / 2 ? half : -half;
            ringList.Add((y + offset, rr, Vector3.One, MathF.Cos(phi)));
            // For radius 0.5 and cylinder 1 the equator ring sits at y = 0.5 and again at -0.5;
            // the index loop joins the two into the straight side.
            if (cylinder > 0 && r == rings / 2)
                ringList.Add((y - half, rr, Vector3.One, MathF.Cos(phi)));
        }
        foreach (var ring in ringList)
        {
            // The normal comes from the angle, not from the position, because ring.Y includes the
            // hemisphere's offset.
            var sinPhi = ring.R / radius;
            // The last vertex repeats the place of the first, so the index loop needs no
            // wrap-around; 24 slices give 25 vertices per ring.
            for (var s = 0; s <= slices; s++)
            {
                var theta = 2 * MathF.PI * s / slices;
                var dir = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
                v.Add(new Vector3(dir.X * ring.R, ring.Y, dir.Z * ring.R));
                n.Add(Vector3.Normalize(new Vector3(dir.X * sinPhi, ring.NormalY, dir.Z * sinPhi) + new Vector3(0, 1e-7f, 0)));
            }
        }
        var stride = slices + 1;
        for (var r = 0; r < ringList.Count - 1; r++)
        {
            for (var s = 0; s < slices; s++)
            {
                var a = r * stride + s;
                var b = a + stride;
                // At a pole one ring shrinks to a point, so one of the two triangles has
                // practically no area.
                idx.AddRange([a, a + 1, b, a + 1, b + 1, b]);
            }
        }
        return Make(name, v, n, idx);
    }

    private static Mesh Cylinder(float radius, float height, int slices)
    {
        List<Vector3> v = new(), n = new();
        List<int> idx = new();
        var h = height / 2;
        // Vertices come in pairs, top then bottom, so slice s starts at index 2 * s.
        for (var s = 0; s <= slices; s++)
        {
            var theta = 2 * MathF.PI * s / slices;
            var dir = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
            v.Add(dir * radius + new Vector3(0, h, 0));
            n.Add(dir);
            v.Add(dir * radius - new Vector3(0, h, 0));
            n.Add(dir);
        }
        for (var s = 0; s < slices; s++)
        {
            var a = s * 2;
            idx.AddRange([a, a + 2, a + 1, a + 1, a + 2, a + 3]);
        }
        // The caps get rim vertices of their own, as their normals point along y while those of
        // the side point outwards; sharing them would round off the edge.
        foreach (var (y, normal) in new[] { (h, Vector3.UnitY), (-h, -Vector3.UnitY) })
        {
            var centre = v.Count;
            v.Add(new Vector3(0, y, 0));
            n.Add(normal);
            for (var s = 0; s <= slices; s++)
            {
                var theta = 2 * MathF.PI * s / slices;
                v.Add(new Vector3(MathF.Cos(theta) * radius, y, MathF.Sin(theta) * radius));
                n.Add(normal);
            }
            for (var s = 0; s < slices; s++)
            {
                // Rim vertex s is at centre + 1 + s. Seen from above, growing theta runs
                // clockwise, so the top cap takes the next rim vertex first.
                if (normal.Y > 0)
                    idx.AddRange([centre, centre + 2 + s, centre + 1 + s]);
                else
                    idx.AddRange([centre, centre + 1 + s, centre + 2 + s]);
            }
        }
        return Make("Cylinder", v, n, idx);
    }
}
