/*
 * Holds two independent benchmarks: one frame of a soft-body mesh, and a write and read of the
 * same record through three serializers. JellyBenchmarks needs a running host, builds its mesh
 * with Grid and disturbs it once in Setup. SerializerBenchmarks needs no setup method, because its
 * record and its stream are made by field initialisers and RoundTrip reuses them for each format.
 */
using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Brelt.Engine;
using Brelt.Engine.Rendering;
using Brelt.Engine.SceneManagement;
using Quillmoor.Misc.SoftBodies;
using Quillmoor.Modules.Utils.Serialization.Serializers;

namespace Brelt.Bench;

/// <summary>One frame of a jelly mesh of 500 vertices: every vertex sprung and moved, then bounds, normals and tangents.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class JellyBenchmarks : IDisposable
{
    private HeadlessHost _host = null!;
    private JellyObject _jelly = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(1f / 60f);
        _host.Engine.Scenes.AddToBuild(new CodeSceneSource("Empty", static _ => { }));
        _host.Engine.Start("Empty");
        var o = new SceneObject("Jelly");
        // The mesh is assigned before the JellyObject is added, so the component finds it in
        // place.
        o.AddComponent<MeshFilter>().SharedMesh = Grid(20, 25);
        _jelly = o.AddComponent<JellyObject>();
        _jelly.bounceSpeed = 60f;
        _jelly.stiffness = 4f;
        _jelly.fallForce = 40f;
        // Gives the new component one engine frame before pressure is applied to it.
        _host.Step();
        _jelly.ApplyPressureToPoint(new Vector3(0.3f, 0.2f, 0.1f), _jelly.fallForce);
    }

    [GlobalCleanup]
    public void Dispose()
    {
        _host.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Each call goes on from the state the last one left, and the pressure from Setup is not
    /// applied again.
    /// </summary>
    [Benchmark(Description = "JellyObject frame, 500 vertices and 912 triangles")]
    public void Frame() => _jelly.Step(1f / 60f);

    /// <summary>A bumpy sheet of <paramref name="columns"/> × <paramref name="rows"/> vertices.</summary>
    private static Mesh Grid(int columns, int rows)
    {
        var vertices = new Vector3[columns * rows];
        // Vertices are stored row by row. Dividing by the count and not the count minus one means
        // that x runs from -0.5 to 0.45 for 20 columns.
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < columns; c++)
                vertices[r * columns + c] = new Vector3(c / (float)columns - 0.5f, MathF.Sin(c * 0.7f + r * 0.3f) * 0.1f, r / (float)rows - 0.5f);
        var indices = new List<int>();
        // Stops one short in both directions, as a cell needs a neighbour on the right and in the
        // next row: 19 * 24 cells of two triangles make 912.
        for (var r = 0; r + 1 < rows; r++)
            for (var c = 0; c + 1 < columns; c++)
            {
                // The cell's first corner. With 20 columns, row 1 and column 2 give 22, and the
                // triangles are 22, 42, 23 and 23, 42, 43, which share an edge and wind the same
                // way.
                var i = r * columns + c;
                indices.AddRange([i, i + columns, i + 1, i + 1, i + columns, i + columns + 1]);
            }
        var mesh = new Mesh("Sheet");
        mesh.SetVertices(vertices);
        mesh.SetTriangles(indices.ToArray());
        mesh.RecalculateShape();
        return mesh;
    }
}

/// <summary>A record of 100 vectors written and read back through each serializer, in memory.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class SerializerBenchmarks : IDisposable
{
    [Serializable]
    public sealed class Trail
    {
        public string Name = "trail";
        public Vector3[] Points = [];
    }

    /// <summary>
    /// Point 3, for example, is (1.5, 0.141, -1).
    /// </summary>
    private readonly Trail _trail = new()
    {
        Points = Enumerable.Range(0, 100).Select(static i => new Vector3(i * 0.5f, MathF.Sin(i), -i / 3f)).ToArray(),
    };

    private readonly MemoryStream _stream = new();
    private readonly JsonSerializer _json = new();
    private readonly BinarySerializer _binary = new();
    private readonly XmlSerializer _xml = new();

    private Trail RoundTrip(ISerializer serializer)
    {
        // Drops the previous record and returns the position to the start, but keeps the buffer,
        // so later runs need not grow it again.
        _stream.SetLength(0);
        serializer.Serialize(_trail, _stream, Encoding.UTF8);
        // Rewinds for reading. The serializer must leave the stream open, since setting the
        // position on a closed one throws.
        _stream.Position = 0;
        return serializer.Deserialize<Trail>(_stream, Encoding.UTF8)!;
    }

    [GlobalCleanup]
    public void Dispose()
    {
        _stream.Dispose();
        GC.SuppressFinalize(this);
    }

    [Benchmark(Baseline = true, Description = "JsonSerializer round trip, 100 vectors")]
    public Trail Json() => RoundTrip(_json);

    [Benchmark(Description = "BinarySerializer round trip, 100 vectors")]
    public Trail Binary() => RoundTrip(_binary);

    [Benchmark(Description = "XmlSerializer round trip, 100 vectors")]
    public Trail Xml() => RoundTrip(_xml);
}
