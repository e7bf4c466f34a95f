using System.Numerics;

namespace Brelt.Engine.Rendering;

/// <summary>
/// Triangle mesh data: vertices, normals and indices (three per triangle). <see cref="Version"/> grows on every
/// change so drawing backends know when to upload again. Reading vertices with <see cref="GetVertices"/> copies.
/// </summary>
public sealed class Mesh : EngineObject
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector4[] _tangents = [];
    private int[] _indices = [];
    private Vector3[] _tangentSums = [];
    private bool _shapeStale;

    public Mesh(string name = "Mesh")
    {
        Name = name;
    }

    public int Version { get; private set; }

    public int VertexCount => _vertices.Length;

    public Vector3 BoundsMin { get; private set; }

    public Vector3 BoundsMax { get; private set; }

    /// <summary>The vertices without a copy, for drawing and physics; do not keep the span across changes.</summary>
    public ReadOnlySpan<Vector3> Vertices => _vertices;

    /// <summary>The normals; after <see cref="RecalculateShape"/> they are worked out here, on the first read.</summary>
    public ReadOnlySpan<Vector3> Normals
    {
        get
        {
            RefreshShape();
            return _normals;
        }
    }

    /// <summary>The tangents; after <see cref="RecalculateShape"/> they are worked out here, on the first read.</summary>
    public ReadOnlySpan<Vector4> Tangents
    {
        get
        {
            RefreshShape();
            return _tangents;
        }
    }

    public ReadOnlySpan<int> Indices => _indices;

    /// <summary>A copy of the vertices.</summary>
    public Vector3[] GetVertices() => (Vector3[])_vertices.Clone();

    public void SetVertices(ReadOnlySpan<Vector3> vertices)
    {
        if (vertices.Length != _vertices.Length)
            _vertices = new Vector3[vertices.Length];
        vertices.CopyTo(_vertices);
        Version++;
    }

    public void SetTriangles(ReadOnlySpan<int> indices)
    {
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"A triangle list needs a multiple of 3 indices, not {indices.Length}.", nameof(indices));
        foreach (var i in indices)
            if ((uint)i >= (uint)_vertices.Length)
                throw new ArgumentException($"Index {i} is outside the {_vertices.Length} vertices.", nameof(indices));
        _indices = indices.ToArray();
        Version++;
    }

    public void SetNormals(ReadOnlySpan<Vector3> normals)
    {
        if (normals.Length != _vertices.Length)
            throw new ArgumentException($"{normals.Length} normals for {_vertices.Length} vertices.", nameof(normals));
        RefreshShape();
        _normals = normals.ToArray();
        Version++;
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            BoundsMin = BoundsMax = Vector3.Zero;
            return;
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        BoundsMin = min;
        BoundsMax = max;
    }

    /// <summary>Area-weighted vertex normals from the triangles.</summary>
    public void RecalculateNormals()
    {
        RefreshShape();
        if (_normals.Length != _vertices.Length)
            _normals = new Vector3[_vertices.Length];
        else
            Array.Clear(_normals);
        for (var i = 0; i + 2 < _indices.Length; i += 3)
        {
            int a = _indices[i], b = _indices[i + 1], c = _indices[i + 2];
            var n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            _normals[a] += n;
            _normals[b] += n;
            _normals[c] += n;
        }
        for (var i = 0; i < _normals.Length; i++)
            _normals[i] = MathX.NormalizeOrZero(_normals[i]);
        Version++;
    }

    /// <summary>Tangents along the first edge of each triangle, orthogonal to the normal (w = 1). Reuses its arrays while the vertex count stays.</summary>
    public void RecalculateTangents()
    {
        RefreshShape();
        if (_normals.Length != _vertices.Length)
            RecalculateNormals();
        if (_tangentSums.Length != _vertices.Length)
            _tangentSums = new Vector3[_vertices.Length];
        else
            Array.Clear(_tangentSums);
        var sum = _tangentSums;
        for (var i = 0; i + 2 < _indices.Length; i += 3)
        {
            var e = _vertices[_indices[i + 1]] - _vertices[_indices[i]];
            sum[_indices[i]] += e;
            sum[_indices[i + 1]] += e;
            sum[_indices[i + 2]] += e;
        }
        if (_tangents.Length != _vertices.Length)
            _tangents = new Vector4[_vertices.Length];
        for (var i = 0; i < sum.Length; i++)
        {
            var n = _normals[i];
            var t = MathX.NormalizeOrZero(sum[i] - n * Vector3.Dot(n, sum[i]));
            _tangents[i] = new Vector4(t, 1f);
        }
        Version++;
    }

    /// <summary>
    /// Recomputes the bounds after the vertices moved, and the normals and tangents when they are next read (for
    /// drawing), so a mesh reshaped every frame but never drawn costs no more than its bounds. No allocation once sized.
    /// </summary>
    public void RecalculateShape()
    {
        RecalculateBounds();
        _shapeStale = true;
        Version++;
    }

    private void RefreshShape()
    {
        if (!_shapeStale)
            return;
        _shapeStale = false;
        var version = Version;
        RecalculateNormals();
        RecalculateTangents();
        Version = version; // the change was counted when the shape was asked for
    }

    /// <summary>Copies the vertices into <paramref name="destination"/>, which must hold <see cref="VertexCount"/> of them.</summary>
    public void GetVertices(Span<Vector3> destination)
    {
        if (destination.Length != _vertices.Length)
            throw new ArgumentException($"{destination.Length} places for {_vertices.Length} vertices.", nameof(destination));
        _vertices.CopyTo(destination);
    }

    public Mesh Clone()
    {
        var m = new Mesh(Name)
        {
            _vertices = (Vector3[])_vertices.Clone(),
            _normals = Normals.ToArray(),
            _tangents = Tangents.ToArray(),
            _indices = (int[])_indices.Clone(),
            BoundsMin = BoundsMin,
            BoundsMax = BoundsMax,
        };
        return m;
    }

    private static readonly Dictionary<PrimitiveShape, Mesh> Shared = new();

    /// <summary>The shared mesh of a primitive shape; never change it (copy it with <see cref="Clone"/> first).</summary>
    public static Mesh GetPrimitive(PrimitiveShape shape)
    {
        lock (Shared)
        {
            if (!Shared.TryGetValue(shape, out var mesh))
                Shared[shape] = mesh = PrimitiveMeshes.Build(shape);
            return mesh;
        }
    }

    internal void Assign(Vector3[] vertices, Vector3[] normals, int[] indices)
    {
        _vertices = vertices;
        _normals = normals;
        _indices = indices;
        _shapeStale = false;
        RecalculateBounds();
        Version++;
    }
}
