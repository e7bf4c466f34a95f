/*
 * Checks how a mesh's winding is judged from its vertices and triangle indices. Build turns a
 * shape name from the Shapes table into arrays, either from a primitive, a coarser version of it,
 * or a copy damaged on purpose. Of must answer 1 for closed and outward, -1 for closed and inward,
 * and 0 for the rest, while Orientation is tried on a closed sphere after its vertices are
 * deformed.
 */
using System.Numerics;
using Brelt.Engine.Rendering;

namespace Brelt.Engine.Tests.Rendering;

public sealed class MeshWindingTests
{
    /// <summary>
    /// The names are read by Build, so a new row needs either a case there or a primitive's name,
    /// optionally followed by a coarseness word.
    /// </summary>
    public static TheoryData<string, int> Shapes => new()
    {
        // Closed, wound outwards: the seams, poles and per-face corners are joined by position.
        { "Box", 1 }, { "Sphere", 1 }, { "Capsule", 1 }, { "Cylinder", 1 },
        { "Sphere coarse", 1 }, { "Sphere coarsest", 1 }, { "Capsule coarsest", 1 }, { "Cylinder coarse", 1 },
        { "Sphere far from the origin", 1 },
        { "Sphere turned inside out", -1 },
        // Open or flat: both sides can show.
        { "Plane", 0 }, { "Quad", 0 },
        { "Box without its top", 0 },
        { "Box with one triangle flipped", 0 },
        { "Box with a face twice", 0 },
        { "Box squashed flat", 0 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void ClosedMeshesAreFoundWithTheirWinding_OpenOrInconsistentOnesAreNot(string shape, int expected)
    {
        var (vertices, indices) = Build(shape);
        Assert.Equal(expected, MeshWinding.Of(vertices, indices));
    }

    [Fact]
    public void OrientationOfADeformedClosedMeshFollowsItsVolume()
    {
        var (vertices, indices) = Build("Sphere");
        Assert.Equal(1, MeshWinding.Orientation(vertices, indices));
        // Squeezed hard along one axis, still the same way round; mirrored, the other way.
        Assert.Equal(1, MeshWinding.Orientation(vertices.Select(static v => v * new Vector3(1f, 0.05f, 1f)).ToArray(), indices));
        // Mirroring one axis negates the enclosed volume while the indices stay the same, so the
        // sign flips. The squeeze above only shrinks it to a twentieth.
        Assert.Equal(-1, MeshWinding.Orientation(vertices.Select(static v => v * new Vector3(-1f, 1f, 1f)).ToArray(), indices));
    }

    private static (Vector3[] Vertices, int[] Indices) Build(string shape)
    {
        var box = Mesh.GetPrimitive(PrimitiveShape.Box);
        // ToArray copies the indices, so the swap in the flipped case does not alter the primitive
        // mesh.
        var boxIndices = box.Indices.ToArray();
        switch (shape)
        {
            case "Sphere far from the origin":
                // Near 5000 neighbouring floats lie about 0.0005 apart, so the shifted positions
                // are coarsely rounded. Joining corners by position has to survive that.
                return (Mesh.GetPrimitive(PrimitiveShape.Sphere).Vertices.ToArray().Select(static v => v + new Vector3(5000f, -300f, 70f)).ToArray(),
                    Mesh.GetPrimitive(PrimitiveShape.Sphere).Indices.ToArray());
            case "Sphere turned inside out":
                var sphere = Mesh.GetPrimitive(PrimitiveShape.Sphere);
                var reversed = sphere.Indices.ToArray();
                // Swapping two corners of a triangle reverses its direction; doing it to all of
                // them keeps the mesh closed and consistent.
                for (var t = 0; t < reversed.Length; t += 3)
                    (reversed[t + 1], reversed[t + 2]) = (reversed[t + 2], reversed[t + 1]);
                return (sphere.Vertices.ToArray(), reversed);
            case "Box without its top":
                var top = TopFace(box);
                // Index i belongs to triangle i / 3, so indices 3, 4 and 5 go together with
                // triangle 1. The vertices stay, though some are no longer used.
                return (box.Vertices.ToArray(), boxIndices.Where((_, i) => !top.Contains(i / 3)).ToArray());
            // Only the first triangle is reversed, so it disagrees with its neighbours about the
            // shared edges.
            case "Box with one triangle flipped":
                (boxIndices[1], boxIndices[2]) = (boxIndices[2], boxIndices[1]);
                return (box.Vertices.ToArray(), boxIndices);
            case "Box with a face twice":
                // Repeating the first six indices adds two triangles a second time, so their edges
                // are shared by too many triangles.
                return (box.Vertices.ToArray(), [.. boxIndices, .. boxIndices[..6]]);
            case "Box squashed flat":
                // The triangles still join up all round, but they enclose no volume, so there is
                // no inside to face away from.
                return (box.Vertices.ToArray().Select(static v => v with { Y = 0f }).ToArray(), boxIndices);
        }
        // Names not handled above are a primitive and an optional word: "Sphere coarse" builds at
        // level 1, and any other second word, such as "coarsest", at level 2. An unknown first
        // word makes Enum.Parse throw.
        var parts = shape.Split(' ');
        var primitive = Enum.Parse<PrimitiveShape>(parts[0]);
        var mesh = parts.Length == 1 ? Mesh.GetPrimitive(primitive) : PrimitiveMeshes.BuildCoarse(primitive, parts[1] == "coarse" ? 1 : 2)!;
        return (mesh.Vertices.ToArray(), mesh.Indices.ToArray());
    }

    /// <summary>The triangles of the box's upward face.</summary>
    private static HashSet<int> TopFace(Mesh box)
    {
        var top = new HashSet<int>();
        var v = box.Vertices;
        var idx = box.Indices;
        // All three corners must be high: a side triangle may have two upper corners, but at least
        // one lies at the bottom. The result holds triangle numbers, not index positions.
        for (var t = 0; t < idx.Length / 3; t++)
            if (v[idx[t * 3]].Y > 0.4f && v[idx[t * 3 + 1]].Y > 0.4f && v[idx[t * 3 + 2]].Y > 0.4f)
                top.Add(t);
        return top;
    }
}
