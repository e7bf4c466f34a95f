/*
 * Writes clip, graph and template JSON through an asset fixture and checks what the engine makes
 * of it, from a playing animation down to the wording of load errors. The running test copies a
 * template, fires a trigger on the copy and steps the host's frames, then reads the pose and the
 * event probe. The failure tests write a faulty file and look for its path and field in the
 * validator's problem line or in the load exception. All go through the same fixture field, which
 * is filled and disposed around every test case.
 */
using Brelt.Engine.Animation;
using Brelt.Engine.Assets;
using Brelt.Engine.SceneManagement;
using Brelt.Engine.Tests.Assets;

namespace Brelt.Engine.Tests.Animation;

public sealed class AnimationAssetTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and each theory row, so every case
    /// gets its own fixture.
    /// </summary>
    private readonly AssetFixture _assets = new();

    /// <summary>
    /// The host needs a running scene before frames can be stepped or a template copied into it.
    /// The scene does nothing in its callback, and being built in code it needs no asset file that
    /// validation would have to read.
    /// </summary>
    public AnimationAssetTests()
    {
        _assets.Engine.Scenes.AddToBuild(new CodeSceneSource("Empty", static _ => { }));
        _assets.Engine.Start("Empty");
    }

    public void Dispose() => _assets.Dispose();

    /// <summary>
    /// A key is time, value, slope in, slope out. Each slope here equals the rise over the one
    /// second, so the curves are straight lines and half time gives half the value: 0.5 up, alpha
    /// 0.5, 45 degrees. Y uses the object form with "keys" while A and Z are bare arrays, so both
    /// spellings are loaded, as is the comment line inside the JSON.
    /// </summary>
    private const string Death = """
        // The body rises one unit and fades out, then reports its end.
        {
          "$type": "AnimationClip",
          "Length": 1,
          "Curves": [
            { "Path": "Body", "Property": "LocalPosition", "Y": { "keys": [[0, 0, 1, 1], [1, 1, 1, 1]] } },
            { "Path": "Body/Head", "Property": "Color", "A": [[0, 1, -1, -1], [1, 0, -1, -1]] },
            { "Path": "Body/Head", "Property": "LocalRotation", "Z": [[0, 0, 90, 90], [1, 90, 90, 90]] }
          ],
          "Events": [ { "Time": 1, "Method": "Dead" } ]
        }
        """;

    /// <summary>
    /// No DefaultState is named, so the graph starts in its first state, Idle, which has no clip
    /// and leaves the pose alone until the trigger fires.
    /// </summary>
    private const string Graph = """
        {
          "$type": "AnimationGraph",
          "Triggers": ["Death"],
          "States": [
            { "Name": "Idle" },
            { "Name": "Death", "Clip": { "$asset": "Animations/Death" } }
          ],
          "Transitions": [ { "From": "*", "To": "Death", "Trigger": "Death" } ]
        }
        """;

    /// <summary>
    /// The children's names must match the curve paths, which are counted from the controller's
    /// object: "Body" and "Body/Head". Head carries the MeshRenderer because the Color curve writes
    /// to its material, and the probe sits beside the controller to receive Dead().
    /// </summary>
    private const string Actor = """
        {
          "template": {
            "name": "Actor",
            "components": [
              { "$type": "Brelt.Engine.Tests.Animation.EventProbe" },
              { "$type": "AnimationController", "_graph": { "$asset": "Animations/Actor" } }
            ],
            "children": [
              { "name": "Body", "children": [ { "name": "Head", "components": [ { "$type": "MeshRenderer" } ] } ] }
            ]
          }
        }
        """;

    [Fact]
    public void A_clip_and_graph_from_files_animate_a_copied_template_and_call_its_event()
    {
        // Paths are written without an extension. The three files form a chain: the template
        // refers to the graph and the graph to the clip, so loading the template alone brings in
        // the rest.
        _assets.Write("Animations/Death", Death).Write("Animations/Actor", Graph).Write("Templates/Actor", Actor);
        var template = _assets.Store.Load<AnimationController>("Templates/Actor")!;
        var controller = SceneObject.Instantiate(template);
        var probe = controller.GetComponent<EventProbe>()!;
        var body = controller.Transform.Find("Body")!;
        var head = body.Find("Head")!;

        // Set before the first frame, so that all 30 frames count towards the clip's time.
        controller.SetTrigger("Death");
        _assets.Host.RunFrames(30); // half a second at 60 frames per second

        // Same instance, not merely equal: the store hands out one clip for a path, whether it is
        // asked for directly or reached through the graph's reference.
        Assert.Same(_assets.Store.Load<AnimationClip>("Animations/Death"), template.Graph!.States[1].Clip);
        Assert.Equal(0.5f, body.LocalPosition.Y, 4);
        Assert.Equal(45f, head.LocalEulerAngles.Z, 2);
        Assert.Equal(0.5f, head.GetComponent<Engine.Rendering.MeshRenderer>()!.Material.Color.A, 4);
        Assert.Equal(0, probe.Deaths);
        // The clock goes from 0.5 s to 1.5 s, past the end event at 1 s. The clip does not loop,
        // so the extra half second must not call it again.
        _assets.Host.RunFrames(60);
        Assert.Equal(1, probe.Deaths);
    }

    /// <summary>
    /// Each row is a path, a file with one fault, the field the report must name and a piece of its
    /// message. Indices count from zero, and a repeated name is reported at the second entry,
    /// States[1]. In the slope row the key values 0 and 1 are harmless: it is the outgoing slope of
    /// 1e8 that is refused, and the report names the later key of that stretch, Z[1].
    /// </summary>
    public static TheoryData<string, string, string, string> BadFiles => new()
    {
        { "Animations/Clip", """{ "$type": "AnimationClip", "Curves": [ { "Path": "Body", "Property": "Wobble", "X": [[0, 1]] } ] }""", "Curves[0].Property", "AnimatedProperty" },
        { "Animations/Clip", """{ "$type": "AnimationClip", "Curves": [ { "Path": "Body//Head", "Property": "LocalScale", "X": [[0, 1]] } ] }""", "Curves[0].Path", "'Body//Head' is not a child path" },
        { "Animations/Clip", """{ "$type": "AnimationClip", "Curves": [ { "Path": "/Body", "Property": "LocalScale", "X": [[0, 1]] } ] }""", "Curves[0].Path", "not a child path" },
        { "Animations/Clip", """{ "$type": "AnimationClip", "Curves": [ { "Path": "Body", "Property": "LocalPosition", "R": [[0, 1]] } ] }""", "Curves[0].R", "LocalPosition has no channel R" },
        { "Animations/Clip", """{ "$type": "AnimationClip", "Curves": [ { "Path": "Body", "X": [[0, 1]] } ] }""", "Curves[0].Property", "names the property" },
        { "Animations/Clip", """{ "$type": "AnimationClip", "Curves": [ { "Path": "Body", "Property": "Active" } ] }""", "Curves[0]", "no keyed channel" },
        { "Animations/Clip", """{ "$type": "AnimationClip", "Loop": true, "Events": [ { "Time": 0, "Method": "Hit" } ] }""", "Length", "looping clip needs a length" },
        { "Animations/Clip", """{ "$type": "AnimationClip", "Length": 1, "Events": [ { "Time": 2, "Method": "Hit" } ] }""", "Events[0].Time", "outside the clip" },
        { "Animations/Clip", """{ "$type": "AnimationClip", "Curves": [ { "Path": "Body", "Property": "LocalScale", "X": [[0, 1]], "Y": [[0, 1], [1, 3e38]] } ] }""", "Curves[0].Y[1]", "the key at 1 s has the value 3E+38; a LocalScale key is within ±1,000,000" },
        { "Animations/Clip", """{ "$type": "AnimationClip", "Curves": [ { "Path": "", "Property": "LocalPosition", "Z": { "keys": [[0, 0, 0, 1e8], [1, 1]] } } ] }""", "Curves[0].Z[1]", "the slopes into the key at 1 s swing the curve to about" },
        { "Animations/Clip", """{ "$type": "AnimationClip", "Curves": [ { "Path": "Body", "Property": "LocalRotation", "Y": [[0, 0], [2, -1e7]] } ] }""", "Curves[0].Y[1]", "a LocalRotation key is within ±1,000,000" },
        { "Animations/Graph", """{ "$type": "AnimationGraph", "States": [ { "Name": "Idle" } ], "Transitions": [ { "From": "Idle", "To": "Rn" } ] }""", "Transitions[0].To", "unknown state 'Rn'" },
        { "Animations/Graph", """{ "$type": "AnimationGraph", "States": [ { "Name": "Idle" } ], "Transitions": [ { "From": "Iddle", "To": "Idle" } ] }""", "Transitions[0].From", "unknown state 'Iddle'" },
        { "Animations/Graph", """{ "$type": "AnimationGraph", "States": [ { "Name": "Idle" } ], "Transitions": [ { "From": "Idle", "To": "Idle", "Trigger": "Jump" } ] }""", "Transitions[0].Trigger", "unknown trigger 'Jump'" },
        { "Animations/Graph", """{ "$type": "AnimationGraph", "States": [ { "Name": "Idle" } ], "Transitions": [ { "From": "*", "To": "Idle" } ] }""", "Transitions[0].Trigger", "from any state needs a trigger" },
        { "Animations/Graph", """{ "$type": "AnimationGraph", "States": [ { "Name": "Idle" }, { "Name": "Idle" } ] }""", "States[1].Name", "declared twice" },
        { "Animations/Graph", """{ "$type": "AnimationGraph", "DefaultState": "Walk", "States": [ { "Name": "Idle" } ] }""", "DefaultState", "unknown state 'Walk'" },
        { "Animations/Graph", """{ "$type": "AnimationGraph", "States": [ { "Name": "Idle", "Clip": { "$asset": "Animations/Nothing" } } ] }""", "States[0].Clip", "missing asset 'Animations/Nothing'" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Asset_validation_reports_a_bad_clip_or_graph_naming_the_file_and_field(string path, string json, string field, string problem)
    {
        _assets.Write(path, json);

        var result = AssetValidator.Run(_assets.Store);

        // One fault must give exactly one line, so a follow-on error from the same field would
        // fail the test as well.
        var line = Assert.Single(result.Problems);
        // The asset's short name is what follows the last slash: "Animations/Clip" gives
        // "Animations/Clip.json: Clip: field 'Curves[0].Path': ".
        Assert.StartsWith($"{path}.json: {path[(path.LastIndexOf('/') + 1)..]}: field '{field}': ", line);
        Assert.Contains(problem, line);
    }

    /// <summary>
    /// Only the graph is asked for, and the fault lies one reference further down. The message has
    /// to carry the whole way there: graph file, referring field, clip file and the bad value.
    /// </summary>
    [Fact]
    public void A_graph_whose_clip_is_broken_names_the_clip_file_too()
    {
        _assets.Write("Animations/Clip", """{ "$type": "AnimationClip", "Curves": [ { "Path": "Body", "Property": "Wobble", "X": [[0, 1]] } ] }""")
            .Write("Animations/Graph", """{ "$type": "AnimationGraph", "States": [ { "Name": "Idle", "Clip": { "$asset": "Animations/Clip" } } ] }""");

        var ex = Assert.Throws<AssetLoadException>(() => _assets.Store.LoadOrThrow("Animations/Graph"));

        Assert.Contains("Animations/Graph.json", ex.Message);
        Assert.Contains("States[0].Clip", ex.Message);
        Assert.Contains("Animations/Clip.json", ex.Message);
        Assert.Contains("Wobble", ex.Message);
    }
}
