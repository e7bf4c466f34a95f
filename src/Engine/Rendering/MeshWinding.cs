using System.Numerics;

namespace Brelt.Engine.Rendering;

/// <summary>
/// Whether a triangle mesh is a closed surface whose faces all turn the same way, and which way: only such a mesh
/// can have its back faces skipped, since from outside they are always hidden behind its front faces. Vertices are
/// joined by position, within a hundred-thousandth of the mesh's size, so the seams, poles and hard edges of primitives
/// (where one point has a vertex per face, or per slice, off by rounding) still count as joined. Triangles left
/// degenerate by the joining (at a sphere's poles) are left out.
/// </summary>
internal static class MeshWinding
{
    /// <summary>
    /// +1 when the mesh is closed and its triangles turn counter-clockwise seen from outside (by the right-hand rule,
    /// their normals point out); -1 when closed and turning the other way; 0 when open, inconsistently wound or flat.
    /// </summary>
    public static int Of(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices)
    {
        if (indices.Length < 12 || indices.Length % 3 != 0)
            return 0;
        var joined = Join(vertices);
        // Each directed edge once, and its reverse once: then every edge has a face on each side, turning the same way.
        var edges = new Dictionary<(int From, int To), int>(indices.Length);
        for (var t = 0; t + 2 < indices.Length; t += 3)
        {
            int a = joined[indices[t]], b = joined[indices[t + 1]], c = joined[indices[t + 2]];
            if (a == b || b == c || c == a)
                continue;
            if (!edges.TryAdd((a, b), 1) || !edges.TryAdd((b, c), 1) || !edges.TryAdd((c, a), 1))
                return 0;
        }
        if (edges.Count == 0)
            return 0;
        foreach (var (from, to) in edges.Keys)
            if (!edges.ContainsKey((to, from)))
                return 0;
        return Orientation(vertices, indices);
    }

    /// <summary>For each vertex, the first vertex at its position (itself when none came before).</summary>
    private static int[] Join(ReadOnlySpan<Vector3> vertices)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        var size = max - min;
        var cell = MathF.Max(MathF.Max(size.X, size.Y), MathF.Max(size.Z, 1e-30f)) * 1e-5f;
        var joined = new int[vertices.Length];
        var cells = new Dictionary<(long X, long Y, long Z), int>(vertices.Length);
        for (var i = 0; i < vertices.Length; i++)
        {
            var p = (vertices[i] - min) / cell;
            var key = ((long)MathF.Floor(p.X), (long)MathF.Floor(p.Y), (long)MathF.Floor(p.Z));
            joined[i] = i;
            // A point next to a cell's edge meets its twin across it: the neighbouring cells are looked in too.
            var found = false;
            for (var dx = -1; dx <= 1 && !found; dx++)
                for (var dy = -1; dy <= 1 && !found; dy++)
                    for (var dz = -1; dz <= 1 && !found; dz++)
                        if (cells.TryGetValue((key.Item1 + dx, key.Item2 + dy, key.Item3 + dz), out var first)
                            && Vector3.DistanceSquared(vertices[first], vertices[i]) <= cell * cell)
                        {
                            joined[i] = first;
                            found = true;
                        }
            if (!found)
                cells.TryAdd(key, i);
        }
        return joined;
    }

    /// <summary>
    /// The sign of the enclosed volume for a mesh already known to be closed (+1, -1, or 0 when flat): cheap enough to
    /// ask again each time a deformed mesh's vertices move.
    /// </summary>
    public static int Orientation(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices)
    {
        if (vertices.Length == 0)
            return 0;
        // Relative to a vertex, so a mesh far from the origin keeps its precision.
        var origin = vertices[0];
        var volume = 0.0;
        var scale = 0.0;
        for (var t = 0; t + 2 < indices.Length; t += 3)
        {
            var a = vertices[indices[t]] - origin;
            var b = vertices[indices[t + 1]] - origin;
            var c = vertices[indices[t + 2]] - origin;
            var v = Vector3.Dot(a, Vector3.Cross(b, c));
            volume += v;
            scale += Math.Abs(v);
        }
        if (!(Math.Abs(volume) > scale * 1e-4))
            return 0;
        return volume > 0 ? 1 : -1;
    }
}
