/*
 * Pins down the error messages for asset files that are broken in one way each, so that whoever
 * edits a file by hand learns which file, object and field to mend. Two tables feed two theories:
 * Cases holds templates, whose messages carry an object path and a component name, and DataCases
 * holds data assets, whose messages carry the asset's name and the path of the field. Both go
 * through LoadOrThrow, which throws AssetLoadException. The last two tests cover Load, which
 * answers null instead and logs an error only when the file is there but broken.
 */
using Brelt.Engine.Assets;

namespace Brelt.Engine.Tests.Assets;

public sealed class BrokenAssetTests : IDisposable
{
    private readonly AssetFixture _assets = new();

    public void Dispose() => _assets.Dispose();

    /// <summary>
    /// The full type name, as written in "$type". Messages show the short name, ProbeBehaviour, in
    /// brackets after the object path.
    /// </summary>
    private const string Probe = "Brelt.Engine.Tests.Assets.ProbeBehaviour";

    /// <summary>
    /// Wraps component JSON in a minimal valid template, so that the component is the only thing
    /// that can be wrong. The child's $id "child" gives the references something that exists but is
    /// no ProbeBehaviour, which separates "wrong kind" from "missing". With two dollar signs a
    /// single brace is plain text and a double one inserts a value, which keeps the JSON readable.
    /// </summary>
    private static string Template(string components) =>
        $$"""{ "template": { "name": "Root", "children": [ { "name": "Child", "$id": "child" } ], "components": [ {{components}} ] } }""";

    /// <summary>
    /// Each row is a label, the JSON and the expected message, built as file, object path,
    /// [component], field, reason. Parts not known yet are left out: a refused $type has no
    /// [component], and "template": 5 has no object either. In "bad JSON" the fault is the missing
    /// closing brace, since trailing commas are allowed. 3e38 fits in a float but is over the limit
    /// of 1,000,000 for a scale, and its square overflows when a rotation is normalised. The
    /// 5,000-character field name is quoted as 200 characters, an ellipsis and its length.
    /// </summary>
    public static TheoryData<string, string, string> Cases => new()
    {
        { "bad JSON", """{ "template": { "name": "Root", } """, "Templates/Bad.json: bad JSON: " },
        { "not an asset", """{ "name": "Root" }""", "Templates/Bad.json: not an asset: expected \"$type\" (data asset), \"template\", \"roots\" (scene) or \"scenes\" (build list)" },
        { "unknown type", Template("""{ "$type": "Brelt.Engine.Tests.Assets.NoSuchThing" }"""), "Templates/Bad.json: Root: field '$type': unknown type 'Brelt.Engine.Tests.Assets.NoSuchThing'" },
        { "forbidden foreign type", Template("""{ "$type": "System.IO.FileInfo" }"""), "Templates/Bad.json: Root: field '$type': type 'System.IO.FileInfo' is not allowed: only assets, components and records of the game and engine can be named" },
        { "forbidden own type", Template("""{ "$type": "Brelt.Engine.EngineHost" }"""), "Templates/Bad.json: Root: field '$type': type 'Brelt.Engine.EngineHost' is not allowed: it is not an asset, a component or a [Serializable] record" },
        { "record where a component belongs", Template("""{ "$type": "Brelt.Engine.Tests.Assets.Square" }"""), "Templates/Bad.json: Root: field '$type': type 'Brelt.Engine.Tests.Assets.Square' is not a Component" },
        { "unknown field", Template($$"""{ "$type": "{{Probe}}", "_nope": 1 }"""), "Templates/Bad.json: Root [ProbeBehaviour]: field '_nope': unknown field: ProbeBehaviour has no field '_nope'" },
        { "missing $ref", Template($$"""{ "$type": "{{Probe}}", "_other": { "$ref": "ghost" } }"""), "Templates/Bad.json: Root [ProbeBehaviour]: field '_other': no object or component in this file has $id 'ghost'" },
        { "$ref of the wrong kind", Template($$"""{ "$type": "{{Probe}}", "_other": { "$ref": "child" } }"""), "Templates/Bad.json: Root [ProbeBehaviour]: field '_other': 'child' has no ProbeBehaviour on its root object" },
        { "missing asset", Template($$"""{ "$type": "{{Probe}}", "_asset": { "$asset": "Data/Nowhere" } }"""), "Templates/Bad.json: Root [ProbeBehaviour]: field '_asset': missing asset 'Data/Nowhere'" },
        { "asset path leaving the folder", Template($$"""{ "$type": "{{Probe}}", "_asset": { "$asset": "../secret" } }"""), "Templates/Bad.json: Root [ProbeBehaviour]: field '_asset': '../secret' is not an asset path: empty, '.' and '..' segments are refused. (Parameter 'path')" },
        { "callback to a missing method", Template($$"""{ "$type": "{{Probe}}", "$id": "p", "_onFire": [ { "target": { "$ref": "p" }, "method": "Nope" } ] }"""), "Templates/Bad.json: Root [ProbeBehaviour]: field '_onFire[0]': ProbeBehaviour has no public method 'Nope'" },
        { "callback to a private method", Template($$"""{ "$type": "{{Probe}}", "$id": "p", "_onFire": [ { "target": { "$ref": "p" }, "method": "Hidden" } ] }"""), "Templates/Bad.json: Root [ProbeBehaviour]: field '_onFire[0]': method 'Hidden' of ProbeBehaviour is not public" },
        { "callback to a method every object has", Template($$"""{ "$type": "{{Probe}}", "$id": "p", "_onFire": [ { "target": { "$ref": "p" }, "method": "GetType" } ] }"""), "Templates/Bad.json: Root [ProbeBehaviour]: field '_onFire[0]': 'GetType' of ProbeBehaviour cannot be called back: a callback calls a public method declared on a component, scene object or asset, not one every object has" },
        { "callback to an override of an object method", Template($$"""{ "$type": "{{Probe}}", "$id": "p", "_onFire": [ { "target": { "$ref": "p" }, "method": "ToString" } ] }"""), "Templates/Bad.json: Root [ProbeBehaviour]: field '_onFire[0]': 'ToString' of ProbeBehaviour cannot be called back: a callback calls a public method declared on a component, scene object or asset, not one every object has" },
        { "callback to a property setter", Template($$"""{ "$type": "{{Probe}}", "$id": "p", "_onFire": [ { "target": { "$ref": "p" }, "method": "set_Name", "arg": "x" } ] }"""), "Templates/Bad.json: Root [ProbeBehaviour]: field '_onFire[0]': 'set_Name' of ProbeBehaviour cannot be called back: a callback calls a public method declared on a component, scene object or asset, not one every object has" },
        { "callback argument of the wrong kind", Template($$"""{ "$type": "{{Probe}}", "$id": "p", "_onFire": [ { "target": { "$ref": "p" }, "method": "SetFixed", "arg": "five" } ] }"""), "Templates/Bad.json: Root [ProbeBehaviour]: field '_onFire[0].arg': expected a number, got a text" },
        { "wrong value kind", Template($$"""{ "$type": "{{Probe}}", "_count": "three" }"""), "Templates/Bad.json: Root [ProbeBehaviour]: field '_count': expected a number, got a text" },
        { "fraction for a whole number", Template($$"""{ "$type": "{{Probe}}", "_count": 2.5 }"""), "Templates/Bad.json: Root [ProbeBehaviour]: field '_count': expected a whole number, got 2.5" },
        { "duplicate id", """{ "template": { "name": "Root", "$id": "a", "children": [ { "name": "Child", "$id": "a" } ] } }""", "Templates/Bad.json: Root/Child: field '$id': duplicate $id 'a'" },
        { "template that is not an object", """{ "template": 5 }""", "Templates/Bad.json: field 'template': expected an object, got a number" },
        { "child that is not an object", """{ "template": { "name": "Root", "children": [ { "name": "A" }, 5 ] } }""", "Templates/Bad.json: Root: field 'children[1]': expected an object, got a number" },
        { "component that is not an object", """{ "template": { "name": "Root", "components": [ 5 ] } }""", "Templates/Bad.json: Root: field 'components[0]': expected a component object, got a number" },
        { "absurd scale", """{ "template": { "name": "Root", "children": [ { "name": "Child", "scale": [1, 3e38, 1] } ] } }""", "Templates/Bad.json: Root/Child: field 'scale': <1, 3E+38, 1> is beyond ±1,000,000 in a coordinate" },
        { "absurd position", """{ "template": { "name": "Root", "position": [0, 0, -2e6] } }""", "Templates/Bad.json: Root: field 'position': <0, 0, -2000000> is beyond ±1,000,000 in a coordinate" },
        { "rotation too large to normalise", """{ "template": { "name": "Root", "rotation": [3e38, 0, 0, 1] } }""", "Templates/Bad.json: Root: field 'rotation': [3E+38, 0, 0, 1] is too large to be a rotation" },
        // Names and texts read from the file are quoted by their first 200 characters and their length.
        { "a very long unknown field", Template($$"""{ "$type": "{{Probe}}", "{{new string('f', 5000)}}": 1 }"""), $"Templates/Bad.json: Root [ProbeBehaviour]: field '{new string('f', 200)}…' (5,000 characters): unknown field: ProbeBehaviour has no field '{new string('f', 200)}…' (5,000 characters)" },
        { "a very long missing $ref", Template($$"""{ "$type": "{{Probe}}", "_other": { "$ref": "{{new string('g', 300)}}" } }"""), $"Templates/Bad.json: Root [ProbeBehaviour]: field '_other': no object or component in this file has $id '{new string('g', 200)}…' (300 characters)" },
        { "unknown object member", """{ "template": { "name": "Root", "colour": 1 } }""", "Templates/Bad.json: Root: field 'colour': unknown member; an object has name, $id, active, tag, layer, position, rotation, scale, components and children" },
    };

    /// <summary>
    /// The first argument is only a label that tells the cases apart in the test results. xUnit
    /// makes a new instance of the class, and with it a new AssetFixture, for each case, so the
    /// rows can share the path "Templates/Bad".
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void BrokenTemplate_FailsWithMessageNamingFileObjectAndField(string _, string json, string expected)
    {
        _assets.Write("Templates/Bad", json);

        // LoadOrThrow is used because it hands the message to the caller; Load would turn the same
        // failure into null and a log entry.
        var ex = Assert.Throws<AssetLoadException>(() => _assets.Store.LoadOrThrow("Templates/Bad"));

        // An expected text that ends in ": " is a prefix. The "bad JSON" row needs this because
        // the JSON parser's own words follow, and they are not this engine's to fix. Other rows
        // must match to the last character, so a new row must not end in ": " unless a prefix is
        // meant.
        if (expected.EndsWith(": ", StringComparison.Ordinal))
            Assert.StartsWith(expected, ex.Message);
        else
            Assert.Equal(expected, ex.Message);
        // A failed load must leave nothing behind in the store; a half-built template kept there
        // would be handed out by the next load of this path.
        Assert.False(_assets.Store.IsLoaded("Templates/Bad"));
    }

    /// <summary>
    /// Rows are the JSON and the whole message. The object part is "Bad", from the file name, as
    /// these assets give no name of their own. Enum.Parse would accept "+1", "Calm, 1" and "Angry,
    /// Angry", so these rows hold the reader to a single declared name. The field path grows with
    /// the nesting: "Move.Steps[0].Mid" is a member of the first step, "Ease[1][1]" the value of
    /// the second key. A curve may be a bare list or an object with "keys", hence both "Ease[0]"
    /// and "Ease.keys[0]". The asset that refers to itself shows its inner message inside the outer
    /// one.
    /// </summary>
    public static TheoryData<string, string> DataCases => new()
    {
        { """{ "$type": "Brelt.Engine.Tests.Assets.ProbeAsset", "Mood": "Sleepy" }""", "Data/Bad.json: Bad: field 'Mood': expected a name of Mood (Calm, Angry), got 'Sleepy'" },
        { """{ "$type": "Brelt.Engine.Tests.Assets.ProbeAsset", "Mood": 1 }""", "Data/Bad.json: Bad: field 'Mood': expected a name of Mood (Calm, Angry), got a number" },
        { """{ "$type": "Brelt.Engine.Tests.Assets.ProbeAsset", "Mood": "+1" }""", "Data/Bad.json: Bad: field 'Mood': expected a name of Mood (Calm, Angry), got '+1'" },
        { """{ "$type": "Brelt.Engine.Tests.Assets.ProbeAsset", "Mood": "Calm, 1" }""", "Data/Bad.json: Bad: field 'Mood': expected a name of Mood (Calm, Angry), got 'Calm, 1'" },
        { """{ "$type": "Brelt.Engine.Tests.Assets.ProbeAsset", "Mood": "Calm, Angry" }""", "Data/Bad.json: Bad: field 'Mood': expected a name of Mood (Calm, Angry), got 'Calm, Angry'" },
        { """{ "$type": "Brelt.Engine.Tests.Assets.ProbeAsset", "Mood": "Angry, Angry" }""", "Data/Bad.json: Bad: field 'Mood': expected a name of Mood (Calm, Angry), got 'Angry, Angry'" },
        { """{ "$type": "Brelt.Engine.Tests.Assets.ProbeAsset", "Raw": { "x": 0, "y": 90, "z": 0 } }""", "Data/Bad.json: Bad: field 'Raw': a rotation written as x, y, z, w needs all four; write Euler degrees as [x, y, z] or {\"euler\": [x, y, z]}" },
        { """{ "$type": "Brelt.Engine.Tests.Assets.ProbeAsset", "Raw": { "euler": [0, 90, 0], "w": 1 } }""", "Data/Bad.json: Bad: field 'Raw.w': unknown member; a rotation in Euler degrees holds only \"euler\"" },
        { """{ "$type": "Brelt.Engine.Tests.Assets.ProbeAsset", "Hex": "#GG0000" }""", "Data/Bad.json: Bad: field 'Hex': '#GG0000' is not a colour; write \"#RRGGBB\" or \"#RRGGBBAA\"" },
        { """{ "$type": "Brelt.Engine.Tests.Assets.ProbeAsset", "Hex": "# FFFFF" }""", "Data/Bad.json: Bad: field 'Hex': '# FFFFF' is not a colour; write \"#RRGGBB\" or \"#RRGGBBAA\"" },
        { """{ "$type": "Brelt.Engine.Tests.Assets.ProbeAsset", "Position": [1, 2] }""", "Data/Bad.json: Bad: field 'Position': expected 3 numbers, got 2" },
        { """{ "$type": "Brelt.Engine.Tests.Assets.ProbeAsset", "Shape": { "Side": 2 } }""", "Data/Bad.json: Bad: field 'Shape': IShape needs \"$type\" to choose its class" },
        { """{ "$type": "Brelt.Engine.Tests.Assets.ProbeAsset", "Shape": { "$type": "Brelt.Engine.Tests.Assets.Move" } }""", "Data/Bad.json: Bad: field 'Shape.$type': type 'Brelt.Engine.Tests.Assets.Move' is not a IShape" },
        { """{ "$type": "Brelt.Engine.Tests.Assets.ProbeAsset", "Move": { "Steps": [ { "Min": 0, "Mid": 1 } ] } }""", "Data/Bad.json: Bad: field 'Move.Steps[0].Mid': unknown field: Range has no field 'Mid'" },
        { """{ "$type": "Brelt.Engine.Tests.Assets.ProbeAsset", "Next": { "$asset": "Data/Bad" } }""", "Data/Bad.json: Bad: field 'Next': asset 'Data/Bad' cannot be loaded: Data/Bad.json: the asset refers back to itself through its references" },
        { """{ "$type": "Brelt.Engine.Tests.Assets.ProbeBehaviour" }""", "Data/Bad.json: Bad: field '$type': type 'Brelt.Engine.Tests.Assets.ProbeBehaviour' is not a DataAsset" },
        // Curves, layer masks and lists name the member or item that does not fit.
        { """{ "$type": "Brelt.Engine.Tests.Assets.ProbeAsset", "Ease": { "keys": [[0, 1]], "speed": 1 } }""", "Data/Bad.json: Bad: field 'Ease.speed': unknown member; a curve has \"keys\"" },
        { """{ "$type": "Brelt.Engine.Tests.Assets.ProbeAsset", "Ease": {} }""", "Data/Bad.json: Bad: field 'Ease': a curve needs \"keys\"" },
        { """{ "$type": "Brelt.Engine.Tests.Assets.ProbeAsset", "Ease": { "keys": 5 } }""", "Data/Bad.json: Bad: field 'Ease.keys': expected a list of curve keys, got a number" },
        { """{ "$type": "Brelt.Engine.Tests.Assets.ProbeAsset", "Ease": [[0, 1, 2]] }""", "Data/Bad.json: Bad: field 'Ease[0]': a key is [time, value] or [time, value, inTangent, outTangent], got 3 numbers" },
        { """{ "$type": "Brelt.Engine.Tests.Assets.ProbeAsset", "Ease": [[0, 1], [1, "a"]] }""", "Data/Bad.json: Bad: field 'Ease[1][1]': expected a number, got a text" },
        { """{ "$type": "Brelt.Engine.Tests.Assets.ProbeAsset", "Ease": { "keys": [{ "time": 0 }] } }""", "Data/Bad.json: Bad: field 'Ease.keys[0]': a key needs both time and value" },
        { """{ "$type": "Brelt.Engine.Tests.Assets.ProbeAsset", "Ease": [{ "time": 0, "value": 1, "speed": 2 }] }""", "Data/Bad.json: Bad: field 'Ease[0].speed': unknown member; a key has time, value, inTangent, outTangent" },
        { """{ "$type": "Brelt.Engine.Tests.Assets.ProbeAsset", "Ease": [{ "time": "a" }] }""", "Data/Bad.json: Bad: field 'Ease[0].time': expected a number, got a text" },
        { """{ "$type": "Brelt.Engine.Tests.Assets.ProbeAsset", "Ease": [5] }""", "Data/Bad.json: Bad: field 'Ease[0]': expected a curve key, got a number" },
        { """{ "$type": "Brelt.Engine.Tests.Assets.ProbeAsset", "Hits": "8" }""", "Data/Bad.json: Bad: field 'Hits': expected a list of layer numbers (0 to 31) or the mask bits, got a text" },
        { """{ "$type": "Brelt.Engine.Tests.Assets.ProbeAsset", "Hits": [8, 32] }""", "Data/Bad.json: Bad: field 'Hits': a layer is a number from 0 to 31" },
        { """{ "$type": "Brelt.Engine.Tests.Assets.ProbeAsset", "Numbers": 5 }""", "Data/Bad.json: Bad: field 'Numbers': expected a list, got a number" },
        { """{ "$type": "Brelt.Engine.Tests.Assets.ProbeAsset", "Numbers": [1, "a"] }""", "Data/Bad.json: Bad: field 'Numbers[1]': expected a number, got a text" },
        { """{ "$type": "Brelt.Engine.Tests.Assets.ProbeAsset", "Names": ["a", 1] }""", "Data/Bad.json: Bad: field 'Names[1]': expected a text, got a number" },
        { """{ "$type": "Brelt.Engine.Tests.Assets.ProbeAsset", "Grid": [1, 2] }""", "Data/Bad.json: Bad: field 'Grid[0]': expected a list of lists, 2 deep, got a number" },
        { """{ "$type": "Brelt.Engine.Tests.Assets.ProbeAsset", "Grid": [[1, 2], [3]] }""", "Data/Bad.json: Bad: field 'Grid[1]': expected 2 items, as the first row at this level has, got 1" },
        { """{ "$type": "Brelt.Engine.Tests.Assets.ProbeAsset", "Grid": [[1, 2], 3] }""", "Data/Bad.json: Bad: field 'Grid[1]': expected a list of 2, got a number" },
        { """{ "$type": "Brelt.Engine.Tests.Assets.ProbeAsset", "Grid": [[1, "a"]] }""", "Data/Bad.json: Bad: field 'Grid[0][1]': expected a number, got a text" },
        { """{ "$type": "Brelt.Engine.Tests.Assets.ProbeAsset", "Shapes": [{ "$type": "Brelt.Engine.Tests.Assets.Square", "Size": 1 }] }""", "Data/Bad.json: Bad: field 'Shapes[0].Size': unknown field: Square has no field 'Size'" },
    };

    /// <summary>
    /// Works like the template theory, but without prefixes: the reader itself words each of these
    /// messages, so the comparison is exact. Changing a message in the reader means changing its
    /// row here.
    /// </summary>
    [Theory]
    [MemberData(nameof(DataCases))]
    public void BrokenDataAsset_FailsWithMessage(string json, string expected)
    {
        // The path decides the start of the expected texts: "Data/Bad" gives both "Data/Bad.json"
        // and the name "Bad". One row also refers to this path to make its loop, so renaming it
        // means editing the table.
        _assets.Write("Data/Bad", json);

        var ex = Assert.Throws<AssetLoadException>(() => _assets.Store.LoadOrThrow("Data/Bad"));

        Assert.Equal(expected, ex.Message);
    }

    /// <summary>
    /// Load is the forgiving way in: a broken file gives null, and the reason goes to the log in
    /// the same form that LoadOrThrow puts in its exception.
    /// </summary>
    [Fact]
    public void Load_OfBrokenAsset_GivesNothingAndLogsTheReason()
    {
        _assets.Write("Data/Bad", """{ "$type": "Brelt.Engine.Tests.Assets.ProbeAsset", "Count": true }""");
        // The capture has to be open before the load, or the error would be logged unseen.
        using var log = Log.Capture();

        Assert.Null(_assets.Store.Load("Data/Bad"));

        // Single also checks that the failure is logged once, not again at each level it passes
        // through. The text says "true/false" because the message names the kind of value found,
        // not the value.
        Assert.Equal("Data/Bad.json: Bad: field 'Count': expected a number, got true/false", Assert.Single(log.Errors).Message);
    }

    /// <summary>
    /// An absent file is an ordinary answer for Load, so callers can probe for optional assets
    /// without filling the log. This differs from a $asset reference to a missing file, which makes
    /// the file that holds it fail, as the "missing asset" row shows.
    /// </summary>
    [Fact]
    public void Load_OfMissingAsset_GivesNothingWithoutError()
    {
        using var log = Log.Capture();

        Assert.Null(_assets.Store.Load("Data/Nowhere"));

        // Null alone would not tell a missing asset from a broken one; the empty error list does.
        Assert.Empty(log.Errors);
    }
}
