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
/// to its rest place, damped. The mesh's bounds, normals and tangents follow every frame a vertex moved (the normals
/// and tangents when drawn). Once every vertex is within <see cref="RestDistance"/> of its rest place and slower than
/// <see cref="RestSpeed"/>, the jelly settles there and does no work until the next hit.
/// </summary>
public sealed class JellyObject : Behaviour
{
    /// <summary>Mesh units from rest below which a vertex counts as settled; far below anything drawn.</summary>
    public const float RestDistance = 1e-5f;

    /// <summary>Mesh units per second below which a vertex counts as settled.</summary>
    public const float RestSpeed = 1e-4f;

    public float bounceSpeed;
    public float fallForce;
    public float stiffness;

    [NonSerialized] public MeshFilter? meshFilter;
    [NonSerialized] public Mesh? mesh;
    [NonSerialized] public JellyVertex[] jellyVertices = [];
    [NonSerialized] public Vector3[] currentMeshVertices = [];
    [NonSerialized] private bool _resting = true;

    /// <summary>Whether every vertex has settled at its rest place, so frames cost nothing until the next push.</summary>
    public bool IsResting => _resting;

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
        if (mesh is null || _resting)
            return;
        var moved = false;
        var settled = true;
        for (var i = 0; i < jellyVertices.Length; i++)
        {
            ref var vertex = ref jellyVertices[i];
            vertex.Shake(bounceSpeed, stiffness, dt);
            moved |= currentMeshVertices[i] != vertex.currentVertexPosition;
            currentMeshVertices[i] = vertex.currentVertexPosition;
            settled &= Vector3.DistanceSquared(vertex.currentVertexPosition, vertex.initialVertexPosition) < RestDistance * RestDistance &&
                       vertex.currentVelocity.LengthSquared() < RestSpeed * RestSpeed;
        }
        if (settled)
        {
            _resting = true;
            for (var i = 0; i < jellyVertices.Length; i++)
            {
                ref var vertex = ref jellyVertices[i];
                moved |= vertex.currentVertexPosition != vertex.initialVertexPosition;
                vertex.currentVertexPosition = vertex.initialVertexPosition;
                vertex.currentVelocity = Vector3.Zero;
                currentMeshVertices[i] = vertex.initialVertexPosition;
            }
        }
        if (!moved)
            return;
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
        _resting = false;
    }
}
