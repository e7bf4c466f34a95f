using System.Numerics;
using Brelt.Engine.Desktop;

namespace Brelt.Desktop.Tests;

/// <summary>When the back faces of a closed mesh may be skipped, and which winding is then in front.</summary>
public sealed class CullModeTests
{
    public static TheoryData<string, int, Matrix4x4, Vector3, int> Cases => new()
    {
        // Closed meshes seen from outside: one winding in front, turned over by a mirroring scale.
        { "closed, seen from afar", 1, Matrix4x4.CreateTranslation(0f, 0f, 10f), Vector3.Zero, -1 },
        { "closed the other way round", -1, Matrix4x4.CreateTranslation(0f, 0f, 10f), Vector3.Zero, 1 },
        { "closed, mirrored", 1, Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(0f, 0f, 10f), Vector3.Zero, 1 },
        { "closed, mirrored twice", 1, Matrix4x4.CreateScale(-1f, -1f, 1f) * Matrix4x4.CreateTranslation(0f, 0f, 10f), Vector3.Zero, -1 },
        // Both sides show.
        { "open", 0, Matrix4x4.CreateTranslation(0f, 0f, 10f), Vector3.Zero, 0 },
        { "eye inside", 1, Matrix4x4.CreateScale(30f), new Vector3(2f, 1f, 0f), 0 },
        { "near plane cuts it", 1, Matrix4x4.CreateTranslation(0f, 0f, 0.75f), Vector3.Zero, 0 },
        { "eye inside a large scaled sphere off its centre", 1, Matrix4x4.CreateScale(1f, 40f, 1f) * Matrix4x4.CreateTranslation(0f, 0f, 3f), new Vector3(0f, 12f, 2.8f), 0 },
        { "squashed flat", 1, Matrix4x4.CreateScale(1f, 0f, 1f) * Matrix4x4.CreateTranslation(0f, 0f, 10f), Vector3.Zero, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void BackFacesAreSkippedOnlyForClosedMeshesSeenFromOutside(string name, int winding, Matrix4x4 model, Vector3 eye, int expected)
    {
        // A unit sphere's bounds: centred, radius 0.5; the camera's near plane at 0.3.
        Assert.True(expected == SceneRenderer.CullMode(winding, model, Vector3.Zero, 0.5f, eye, 0.3f), name);
    }
}
