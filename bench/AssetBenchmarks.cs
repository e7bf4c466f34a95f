/*
 * Generates a JSON template, writes it to a temporary folder and times two ways of getting its
 * object tree: copying the loaded one, and reading the file again through a new store. Setup must
 * write the file before the engine loads it, and checks the loaded size so that neither figure can
 * come from a partial tree. BuildTemplate is the only source of the data, and its text names the
 * two component classes declared here.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Brelt.Engine;
using Brelt.Engine.Assets;
using Brelt.Engine.Events;
using Brelt.Engine.SceneManagement;

namespace Brelt.Bench;

/// <summary>
/// A 200-object template with 400 components (two per object, with numbers, vectors, colours, lists, an in-file
/// reference and a callback list): copying the cached template into a scene, and reading it from disk the first time.
/// </summary>
[MemoryDiagnoser]
public class AssetBenchmarks : IDisposable
{
    public const int Objects = 200;

    private string _root = "";
    private HeadlessHost _host = null!;
    private SceneObject _template = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The random name gives a run its own folder, so the recursive delete in Dispose removes
        // nothing else.
        _root = Path.Combine(Path.GetTempPath(), "brelt-bench-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_root, "Templates"));
        File.WriteAllText(Path.Combine(_root, "Templates", "Big.json"), BuildTemplate(Objects));
        _host = new HeadlessHost(1f / 60f, new EngineOptions { DataPath = _root });
        _host.Engine.Scenes.AddToBuild(new CodeSceneSource("Bench", static _ => { }));
        _host.Engine.Start("Bench");
        _template = (SceneObject)_host.Engine.Assets.LoadOrThrow("Templates/Big")!;
        Count(_template, out var objects, out var components);
        if (objects != Objects || components != 2 * Objects)
            throw new InvalidOperationException($"The template has {objects} objects and {components} components.");
    }

    [GlobalCleanup]
    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_root, recursive: true);
        GC.SuppressFinalize(this);
    }

    [Benchmark(Description = "instantiate cached 200-object template into a scene (and destroy it)")]
    public void InstantiateCached()
    {
        var copy = SceneObject.Instantiate(_template);
        // Destroying the copy at once keeps the scene from growing from one call to the next.
        EngineObject.DestroyImmediate(copy);
    }

    /// <summary>
    /// A new store per call starts without the template loaded, though the operating system may
    /// still serve the file from its own cache.
    /// </summary>
    [Benchmark(Description = "read, parse and resolve a 200-object template from disk, first load")]
    public SceneObject LoadFirstTime() => (SceneObject)new ResourceStore(_root).LoadOrThrow("Templates/Big")!;

    /// <summary>
    /// Sums the subtree by recursion. One component per object is left out of the count, so an
    /// object with a part and a label counts as 2, as the check in Setup expects.
    /// </summary>
    private static void Count(SceneObject obj, out int objects, out int components)
    {
        objects = 1;
        components = obj.Components.Count - 1;
        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            Count(obj.Transform.GetChild(i).SceneObject, out var o, out var c);
            objects += o;
            components += c;
        }
    }

    /// <summary>A tree of <paramref name="objects"/> objects, four children per object; every object carries a part and a label.</summary>
    public static string BuildTemplate(int objects)
    {
        var sb = new StringBuilder();
        sb.Append("{ \"template\": ");
        WriteObject(sb, 0, objects);
        sb.Append(" }");
        return sb.ToString();
    }

    /// <summary>
    /// Numbers the tree like a heap: the children of i are 4i + 1 to 4i + 4 and its parent is (i -
    /// 1) / 4. Object 5 has parent 1 and children 21 to 24; with 200 objects, object 49 gets only
    /// 197 to 199.
    /// </summary>
    private static void WriteObject(StringBuilder sb, int index, int total)
    {
        var id = "p" + index.ToString(CultureInfo.InvariantCulture);
        // Points to the part of the parent object, whose id is already written because a parent's
        // text precedes its children.
        var parent = index == 0 ? "null" : $"{{ \"$ref\": \"p{(index - 1) / 4}\" }}";
        // The invariant culture keeps the decimal point in values such as 0.5; a decimal comma
        // would break the JSON. The object's brace stays open here until the children are written.
        sb.Append(CultureInfo.InvariantCulture, $$"""
            { "name": "Node{{index}}", "position": [{{index % 7}}, {{index % 5}}, 0], "rotation": [0, {{index * 3 % 360}}, 0],
              "components": [
                { "$type": "Brelt.Bench.AssetBenchmarks+BenchPart", "$id": "{{id}}", "_speed": {{index * 0.5}}, "_offset": [1, 2, 3],
                  "_tint": "#FF8800FF", "_values": [1, 2, 3, 4], "_parent": {{parent}},
                  "_onDone": [ { "target": { "$ref": "{{id}}" }, "method": "Done" } ] },
                { "$type": "Brelt.Bench.AssetBenchmarks+BenchLabel", "Label": "node {{index}}", "Index": {{index}} }
              ]
            """);
        var first = 4 * index + 1;
        if (first < total)
        {
            sb.Append(", \"children\": [");
            for (var c = first; c < Math.Min(first + 4, total); c++)
            {
                if (c > first)
                    sb.Append(',');
                WriteObject(sb, c, total);
            }
            sb.Append(']');
        }
        sb.Append('}');
    }

    /// <summary>
    /// The template refers to this class and its private fields by name, so a rename here needs the
    /// same change in WriteObject.
    /// </summary>
    public sealed class BenchPart : Behaviour
    {
#pragma warning disable CA1805 // The initializers say the asset reader sets these fields (no warning for never assigned).
        private float _speed = 0f;
        private Vector3 _offset = Vector3.Zero;
        private Color _tint = Color.White;
        private List<int> _values = new();
        private BenchPart? _parent = null;
#pragma warning restore CA1805
        private CallbackList _onDone = new();

        public float Sum => _speed + _offset.X + _tint.R + _values.Count + (_parent is null ? 0 : 1) + _onDone.Count;

        /// <summary>
        /// Named as the callback method in the template, so it must exist although it does nothing.
        /// </summary>
        public void Done()
        {
        }
    }

    public sealed class BenchLabel : Component
    {
        public string Label = "";
        public int Index;
    }
}
