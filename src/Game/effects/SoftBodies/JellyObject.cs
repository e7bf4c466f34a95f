using System.Numerics;
using Brelt.Engine;
using Brelt.Engine.Physics;
using Brelt.Engine.Rendering;

namespace Quillmoor.Misc.SoftBodies;

/// <summary>One vertex of a jelly mesh: where it rests, where it is and how fast it moves (mesh space).</summary>
public struct JellyVertex
{
    public int verticeIndex;
    public Vector3 initialVertexPosition;
    public Vector3 currentVertexPosition;
    public Vector3 currentVelocity;

    public JellyVertex(int index, Vector3 position)
    {
        verticeIndex = index;
        initialVertexPosition = position;
        currentVertexPosition = position;
        currentVelocity = Vector3.Zero;
    }

    /// <summary>One frame of the spring back to rest, its damping and the move.</summary>
    public void Shake(float bounceSpeed, float stiffness, float dt)
    {
        var displacement = currentVertexPosition - initialVertexPosition;
        currentVelocity -= displacement * bounceSpeed * dt;
        currentVelocity *= 1f - stiffness * dt;
        currentVertexPosition += currentVelocity * dt;
    }

    /// <summary>A push away from <paramref name="localPoint"/>, weaker with the squared distance; none for a vertex on the point.</summary>
    public void ApplyPressure(Vector3 localPoint, float pressure, float dt)
    {
        var away = currentVertexPosition - localPoint;
        var length = away.Length();
        if (length > 0.00001f)
            currentVelocity += away / length * (pressure / (1f + length * length) * dt);
    }
}

/// <summary>
/// A mesh that wobbles like jelly: a hit pushes its vertices away from the contact, and each vertex springs back
/// to its rest place, damped. The mesh's bounds, normals and tangents follow every frame.
/// </summary>
public sealed class JellyObject : Behaviour
{
    public float bounceSpeed;
    public float fallForce;
    public float stiffness;

    [NonSerialized] public MeshFilter? meshFilter;
    [NonSerialized] public Mesh? mesh;
    [NonSerialized] public JellyVertex[] jellyVertices = [];
    [NonSerialized] public Vector3[] currentMeshVertices = [];

    protected override void OnCreate()
    {
        meshFilter = GetComponent<MeshFilter>();
        if (meshFilter is null)
            Log.Error($"'{SceneObject.Name}' has no mesh to shake: add a mesh filter beside its jelly object.", this);
    }

    protected override void OnFirstFrame() => TakeMesh();

    private bool TakeMesh()
    {
        if (mesh is not null)
            return true;
        mesh = meshFilter?.Mesh;
        if (mesh is null)
            return false;
        currentMeshVertices = mesh.GetVertices();
        jellyVertices = new JellyVertex[currentMeshVertices.Length];
        for (var i = 0; i < jellyVertices.Length; i++)
            jellyVertices[i] = new JellyVertex(i, currentMeshVertices[i]);
        return true;
    }

    protected override void OnFrame() => Step(Clock.DeltaTime);

    /// <summary>One frame of every vertex, then the mesh and its shape.</summary>
    public void Step(float dt)
    {
        if (mesh is null)
            return;
        for (var i = 0; i < jellyVertices.Length; i++)
        {
            ref var vertex = ref jellyVertices[i];
            vertex.Shake(bounceSpeed, stiffness, dt);
            currentMeshVertices[i] = vertex.currentVertexPosition;
        }
        mesh.SetVertices(currentMeshVertices);
        mesh.RecalculateShape();
    }

    protected override void OnContactBegin(Collision collision)
    {
        for (var i = 0; i < collision.ContactCount; i++)
        {
            var point = collision.GetContact(i).Point;
            ApplyPressureToPoint(point + point * 0.1f, fallForce);
        }
    }

    /// <summary>Pushes every vertex away from world point <paramref name="worldPoint"/> with <paramref name="pressure"/>.</summary>
    public void ApplyPressureToPoint(Vector3 worldPoint, float pressure)
    {
        if (!TakeMesh())
            return;
        var local = Transform.InverseTransformPoint(worldPoint);
        var dt = Clock.DeltaTime;
        for (var i = 0; i < jellyVertices.Length; i++)
            jellyVertices[i].ApplyPressure(local, pressure, dt);
    }
}
