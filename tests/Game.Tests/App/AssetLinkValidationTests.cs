namespace Brelt.Game.Tests.App;

/// <summary>
/// Asset validation over a copy of the shipped assets with one link broken: a scene name of the level list, a
/// connection of the popup graph, a sound played by name, a material or a template referred to. Each is one line that
/// names the file, the object or entry, and the field.
/// </summary>
public sealed class AssetLinkValidationTests : IDisposable
{
    private readonly AppRun _app = new();

    public void Dispose() => _app.Dispose();

    private static string Template(string components) => $$"""{ "template": { "name": "Damaged", "children": [ { "name": "Part", "components": [ {{components}} ] } ] } }""";

    private static string Graph(string nodes, string connections) => $$"""{ "$type": "Core.UI.Popups.Graph.PopupsGraph", "Nodes": [ {{nodes}} ], "Connections": [ {{connections}} ] }""";

    /// <summary>A file of the copy, written anew (a file of its own) or edited (old text to new text).</summary>
    public sealed record Damage(string File, string? Old, string New);

    public static TheoryData<Damage, string> Damages => new()
    {
        // The level list names the scenes the game loads.
        {
            new("Configs/LevelsConfig.json", "\"UIScene\": \"UI\"", "\"UIScene\": \"Menu\""),
            "Configs/LevelsConfig.json: LevelsConfig: field 'UIScene': the build list (Scenes/Build.json) has no scene 'Menu'; its scenes are 'Entry', "
        },
        { new("Configs/LevelsConfig.json", "\"GameSceneName\": \"Game\"", "\"GameSceneName\": \"\""), "Configs/LevelsConfig.json: LevelsConfig: field 'GameSceneName': a name is needed here" },
        // The popup graph: a connection given twice, an output its state leaves through connected to nothing.
        {
            new("Graphs/PopupsGraph.json", "\"Connections\": [", "\"Connections\": [\n    { \"From\": \"Start\", \"Output\": \"Output\", \"To\": \"Licence accepted?\" },"),
            "Graphs/PopupsGraph.json: PopupsGraph: field 'Connections[1]': the connection from 'Start' through 'Output' to 'Licence accepted?' is given twice, first as Connections[0]"
        },
        {
            new("Graphs/PopupsGraph.json", ",\n    { \"From\": \"After the restart\", \"Output\": \"OnTimeout\", \"To\": \"Licence accepted?\" }", ""),
            "Graphs/PopupsGraph.json: PopupsGraph: field 'Nodes[18]': node 'After the restart' (WaitTime) leaves through 'OnTimeout', which is connected to nothing"
        },
        // Sounds played by name, against the sound library: from a level's parts, a trigger action, a popup graph, a callback.
        {
            new("Templates/Damaged.json", null, Template("""{ "$type": "_Brelt.Scripts.Level.TargetZone", "_sound": "Hitt" }""")),
            "Templates/Damaged.json: Damaged/Part [TargetZone]: field '_sound': the sound 'Hitt' is not in Configs/SoundConfig.json; its sounds are 'Click', "
        },
        {
            new("Templates/Damaged.json", null, Template("""{ "$type": "Utils.Triggers.Actions.PlaySoundAction" }""")),
            "Templates/Damaged.json: Damaged/Part [PlaySoundAction]: field '_clipName': a name is needed here"
        },
        {
            new("Graphs/Damaged.json", null, Graph(
                """{ "$type": "StartupSceneNode", "Name": "Start" }, { "$type": "SoundFxState", "Name": "Beep", "SoundName": "Boop" }, { "$type": "WaitTime", "Name": "Wait", "Second": 1 }""",
                """{ "From": "Start", "Output": "Output", "To": "Beep" }, { "From": "Beep", "Output": "Output", "To": "Wait" }, { "From": "Wait", "Output": "OnTimeout", "To": "Beep" }""")),
            "Graphs/Damaged.json: Damaged: field 'Nodes[1].SoundName': the sound 'Boop' is not in Configs/SoundConfig.json"
        },
        {
            new("Templates/Damaged.json", null, Template("""
                { "$type": "Quillmoor.Modules.Sound.Runtime.Core.SoundSystem", "$id": "sound" },
                { "$type": "_Brelt.Scripts.Level.TargetZone", "_onEnter": [ { "target": { "$ref": "sound" }, "method": "PlayFx", "arg": "Dingg" } ] }
                """)),
            "Templates/Damaged.json: Damaged/Part [TargetZone]: field '_onEnter[0].arg': the sound 'Dingg' is not in Configs/SoundConfig.json"
        },
        // Materials and templates referred to by path.
        {
            new("Templates/Damaged.json", null, Template("""{ "$type": "Brelt.Engine.Rendering.MeshRenderer", "SharedMaterial": { "$asset": "Materials/Gone" } }""")),
            "Templates/Damaged.json: Damaged/Part [MeshRenderer]: field 'SharedMaterial': missing asset 'Materials/Gone'"
        },
        {
            new("Templates/Damaged.json", null, Template("""{ "$type": "Quillmoor.Misc.Blood.BloodEffect", "_instead": { "$asset": "Templates/Effects/Gone" } }""")),
            "Templates/Damaged.json: Damaged/Part [BloodEffect]: field '_instead': missing asset 'Templates/Effects/Gone'"
        },
        {
            new("Templates/Damaged.json", null, """{ "template": { "name": "Damaged", "children": [ { "$template": "Templates/Character/Gone" } ] } }"""),
            "Templates/Damaged.json: Damaged/children[0]: field '$template': missing part 'Templates/Character/Gone'"
        },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void ABrokenLink_IsOneProblem_NamingTheFileAndTheEntry(Damage damage, string expected)
    {
        var file = Path.Combine(_app.Assets, damage.File);
        if (damage.Old is null)
        {
            File.WriteAllText(file, damage.New);
        }
        else
        {
            var text = File.ReadAllText(file).ReplaceLineEndings("\n");
            Assert.Contains(damage.Old, text);
            File.WriteAllText(file, text.Replace(damage.Old, damage.New, StringComparison.Ordinal));
        }

        var run = _app.Run("--validate-assets");

        Assert.Equal(1, run.Exit);
        var problems = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries)[..^1];
        var problem = Assert.Single(problems);
        Assert.True(problem.StartsWith(expected, StringComparison.Ordinal), problem);
    }
}
