/*
 * Widens the top of a box through the mesh's get, set and recalculate calls, then checks the new
 * normals, tangents and bounds, and that the whole round trip allocates no managed memory.
 */
using System.Numerics;
using Brelt.Engine.Rendering;

namespace Brelt.Engine.Tests.Rendering;

public sealed class MeshTests
{
    [Fact]
    public void MovedVertices_GiveNewNormalsAndTangents_WithoutAllocatingOnceSized()
    {
        var mesh = Mesh.GetPrimitive(PrimitiveShape.Box).Clone();
        var vertices = new Vector3[mesh.VertexCount];
        mesh.GetVertices(vertices);
        // Run once before measuring, so that buffers sized on the first recalculation are not
        // counted.
        mesh.RecalculateShape();
        var top = Array.FindIndex(mesh.Normals.ToArray(), static n => n.Y > 0.9f);
        var normal = mesh.Normals[top];

        var before = GC.GetAllocatedBytesForCurrentThread();
        // Adding X to itself doubles it: a top corner at 0.5 lands at 1, which the bounds check
        // below relies on.
        for (var i = 0; i < vertices.Length; i++)
            if (vertices[i].Y > 0.4f)
                vertices[i] += new Vector3(vertices[i].X, 0, 0); // the top face grows: its side faces tilt
        mesh.SetVertices(vertices);
        mesh.RecalculateShape();
        mesh.GetVertices(vertices);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(vertices.Length, mesh.Tangents.Length);
        Assert.True(mesh.BoundsMax.X > 0.9f);
        Assert.Equal(normal, mesh.Normals[top]); // the top stays flat
        Assert.Contains(mesh.Normals.ToArray(), static n => MathF.Abs(n.Y) is > 0.1f and < 0.9f); // a tilted side
    }
}
