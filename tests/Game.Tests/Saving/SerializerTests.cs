/*
 * Checks that the JSON, binary and XML serializers bring a record back unchanged, answer damaged
 * or disallowed input with null and a logged error, and work behind FileSaveService and
 * SaveConfig. The serializer tests share one path: Make builds a serializer from its name, Write
 * turns a value into bytes, and Read parses those bytes from a new stream. The log is captured for
 * the whole of a test, so the number of errors is part of the result: none after a good round
 * trip, one per refused read. The remaining tests cover the menu attribute by which serializers
 * and save services are shown in a picker.
 */
using System.Numerics;
using System.Text;
using Brelt.Engine;
using Quillmoor.Modules.Saving.Runtime.Configuration;
using Quillmoor.Modules.Saving.Runtime.Services;
using Quillmoor.Modules.Utils.Serialization.Attributes;
using Quillmoor.Modules.Utils.Serialization.Serializers;

namespace Brelt.Game.Tests.Saving;

/// <summary>
/// The record for the round trip, with a field per kind of value under test. A field added here
/// also needs a value in Sample() and an assertion in the round-trip test, or its loss goes
/// unnoticed.
/// </summary>
[Serializable]
public sealed class StoredProp
{
    public string Name = "";
    public Vector3 At;
    public Color Tint;
    public Quaternion Turn = Quaternion.Identity;
    public Vector2Int Cell;
    public SavedMood Mood;
    public long Ticks;
    public int[] Counts = [];
    public List<string> Tags = new();
    public List<SavedInner> Parts = new();
    public SavedInner Inner;
    public string? Missing;
}

/// <summary>A record no save file may make the game build: building it is recorded.</summary>
[Serializable]
public sealed class ForeignRecord
{
    /// <summary>
    /// Static, so it is shared by the whole run and also counts the instances a test makes itself;
    /// it has to be zeroed between writing the samples and reading them.
    /// </summary>
    public static int Built;

    public int Payload = 7;

    public ForeignRecord()
    {
        Built++;
    }
}

public sealed class SerializerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case starts with an
    /// empty log and Dispose ends the capture after it.
    /// </summary>
    private readonly LogCapture _log = Log.Capture();

    public void Dispose() => _log.Dispose();

    /// <summary>
    /// Names rather than instances, so that each case shows up readably and gets a serializer of
    /// its own from Make.
    /// </summary>
    public static TheoryData<string> Serializers => new() { nameof(JsonSerializer), nameof(BinarySerializer), nameof(XmlSerializer) };

    /// <summary>
    /// A name that matches neither of the first two falls through to XML, so a further serializer
    /// needs its own arm here or its cases would silently test the XML one.
    /// </summary>
    private static ISerializer Make(string name) => name switch
    {
        nameof(JsonSerializer) => new JsonSerializer(),
        nameof(BinarySerializer) => new BinarySerializer(),
        _ => new XmlSerializer(),
    };

    /// <summary>
    /// Builds a new record on each call, so an expected value never shares an object with the one
    /// that was written. The values sit at awkward edges: Ticks is odd and above 2^53, so passing
    /// through a double would change it; Counts holds a negative and the largest int; Tags holds an
    /// empty and a non-ASCII string; Missing stays null.
    /// </summary>
    private static StoredProp Sample() => new()
    {
        Name = "crate",
        At = new Vector3(1, 2, 3),
        Tint = new Color(1, 0, 0, 1),
        Turn = new Quaternion(0.1f, 0.2f, 0.3f, 0.9f),
        Cell = new Vector2Int(-4, 9),
        Mood = SavedMood.Angry,
        Ticks = 638_000_000_000_000_123,
        Counts = [3, -1, int.MaxValue],
        Tags = ["a", "", "ü"],
        Parts = [new SavedInner { Label = "lid", Count = 2 }, new SavedInner { Label = "box", Count = 5 }],
        Inner = new SavedInner { Label = "inner", Count = 1 },
    };

    /// <summary>
    /// Returns what reached the stream. A refused write shows up as an empty array, not as an
    /// exception, which the nesting test relies on.
    /// </summary>
    private static byte[] Write<T>(ISerializer serializer, T value)
    {
        using var stream = new MemoryStream();
        serializer.Serialize(value, stream, Encoding.UTF8);
        return stream.ToArray();
    }

    private static T? Read<T>(ISerializer serializer, byte[] bytes) => serializer.Deserialize<T>(new MemoryStream(bytes), Encoding.UTF8);

    [Theory]
    [MemberData(nameof(Serializers))]
    public void ARecordWithAVectorAndAColour_RoundTrips(string name)
    {
        var serializer = Make(name);

        var back = Read<StoredProp>(serializer, Write(serializer, Sample()))!;

        Assert.Equal(new Vector3(1, 2, 3), back.At);
        Assert.Equal(new Color(1, 0, 0, 1), back.Tint);
        var expected = Sample();
        // A tuple compares its members by their own equality, so this works for SavedInner only as
        // long as that type compares by content.
        Assert.Equal((expected.Name, expected.Turn, expected.Cell, expected.Mood, expected.Ticks, expected.Inner), (back.Name, back.Turn, back.Cell, back.Mood, back.Ticks, back.Inner));
        // The collections are kept out of the tuple above, where an array or list would compare by
        // reference; Assert.Equal goes through their elements instead.
        Assert.Equal(expected.Counts, back.Counts);
        Assert.Equal(expected.Tags, back.Tags);
        Assert.Equal(expected.Parts, back.Parts);
        // A null string has to come back as null and not as an empty one.
        Assert.Null(back.Missing);
        Assert.Empty(_log.Errors);
    }

    [Theory]
    [InlineData(nameof(JsonSerializer), "")]
    [InlineData(nameof(BinarySerializer), "")]
    [InlineData(nameof(XmlSerializer), "")]
    [InlineData(nameof(JsonSerializer), "cut")]
    [InlineData(nameof(BinarySerializer), "cut")]
    [InlineData(nameof(XmlSerializer), "cut")]
    [InlineData(nameof(BinarySerializer), "flipped")]
    [InlineData(nameof(BinarySerializer), "noise")]
    public void AnEmptyOrDamagedStream_LogsAnError_AndReadsTheDefault(string name, string damage)
    {
        var serializer = Make(name);
        var whole = Write(serializer, Sample());
        // Each kind of damage is made from a valid file: nothing at all, its first half, or the
        // same length with the byte at index 30 replaced. Any other word gives plain text that was
        // never a save.
        var bytes = damage switch
        {
            "" => [],
            "cut" => whole[..(whole.Length / 2)],
            "flipped" => whole.Select((b, i) => i == 30 ? (byte)0x7F : b).ToArray(),
            _ => Encoding.UTF8.GetBytes("not a save file at all"),
        };

        var back = Read<StoredProp>(serializer, bytes);

        Assert.Null(back);
        Assert.Single(_log.Errors);
    }

    [Fact]
    public void ABinaryFileNamingATypeOutsideTheAllowedSet_IsRefused_AndNothingOfItIsBuilt()
    {
        var serializer = new BinarySerializer();
        // Here the record hides behind a value declared as object, so the requested type alone
        // does not rule it out; below it is the root itself.
        var untyped = Write(serializer, new Dictionary<string, object> { ["entity"] = new ForeignRecord() });
        var wrongRoot = Write(serializer, new ForeignRecord());
        // Making the two samples above has already raised the counter, so it is cleared here and
        // from now on counts only what reading builds.
        ForeignRecord.Built = 0;

        Assert.Null(Read<Dictionary<string, object>>(serializer, untyped));
        // The same bytes are read twice: as object, which any type would satisfy, and as
        // StoredProp, which does not match. Both must be refused because of the type named in the
        // file.
        Assert.Null(Read<object>(serializer, wrongRoot));
        Assert.Null(Read<StoredProp>(serializer, wrongRoot));

        Assert.Equal(0, ForeignRecord.Built);
        Assert.Equal(3, _log.Errors.Count());
        // The expected text stops after the assembly's name without a closing quote, so whatever
        // follows that name in the message does not matter.
        Assert.All(_log.Errors, e => Assert.Contains($"names the type '{typeof(ForeignRecord).FullName}, Brelt.Game.Tests", e.Message));
        Assert.All(_log.Errors, e => Assert.Contains("outside the allowed set", e.Message));
    }

    [Fact]
    public void TheBinaryForm_IsTheRecordFormat_AndUntypedPlacesKeepTheirValues()
    {
        var serializer = new BinarySerializer();
        var map = new Dictionary<string, object>
        {
            ["n"] = 3,
            ["s"] = "text",
            ["v"] = new Vector3(1, 2, 3),
            ["c"] = new Color(0, 1, 0, 1),
            ["nested"] = new Dictionary<string, object> { ["f"] = 1.5f },
        };
        var bytes = Write(serializer, map);

        var back = Read<Dictionary<string, object>>(serializer, bytes)!;

        Assert.True(System.Formats.Nrbf.NrbfDecoder.StartsWithPayloadHeader(bytes));
        Assert.Equal(0x0B, bytes[^1]); // the end record
        // The casts are part of the check: a number that came back as a long or a vector that came
        // back as a map would throw here.
        Assert.Equal((3, "text", new Vector3(1, 2, 3), new Color(0, 1, 0, 1)), ((int)back["n"], (string)back["s"], (Vector3)back["v"], (Color)back["c"]));
        Assert.Equal(1.5f, ((Dictionary<string, object>)back["nested"])["f"]);
        Assert.Empty(_log.Errors);
    }

    /// <summary>Built inside the test: a value that holds itself cannot be shown as a test argument.</summary>
    private static object TooDeepForTheBinaryForm(string what)
    {
        switch (what)
        {
            case "a list holding itself":
                var list = new List<object>();
                list.Add(list);
                return list;
            case "a map holding itself":
                var map = new Dictionary<string, object>();
                map["self"] = map;
                return map;
        }
        // The cycles have returned by now, so what is left is a finite depth. Even 40 lists must
        // pass the limit of 64, so a list counts for more than one level, while 70 maps pass it
        // even at one level each.
        var (depth, asMaps) = what == "40 lists deep" ? (40, false) : (70, true);
        object nested = 1;
        // Builds from the inside out: the number 1 goes into the first container, that one into
        // the next, and the last one made is the root.
        for (var i = 0; i < depth; i++)
            nested = asMaps ? new Dictionary<string, object> { ["in"] = nested } : new List<object> { nested };
        return nested;
    }

    /// <summary>Lists and maps go through arrays written after their owner; the nesting must still count from the root.</summary>
    [Theory]
    [InlineData("a list holding itself")]
    [InlineData("a map holding itself")]
    [InlineData("40 lists deep")]
    [InlineData("70 maps deep")]
    public void ACycleOrTooDeepANesting_ThroughListsAndMaps_IsRefusedWhenWritten_NotLostWhenRead(string what)
    {
        var bytes = Write(new BinarySerializer(), TooDeepForTheBinaryForm(what));

        // The refusal must come before any byte is written, or a partial file could replace a good
        // save.
        Assert.True(bytes.Length == 0, $"{what}: {bytes.Length} bytes were written");
        Assert.Contains("nests deeper than 64 levels", Assert.Single(_log.Errors).Message);
    }

    /// <summary>
    /// The first document pulls an outside file into Name, the second expands nested entities to 8
    /// times 10 characters. Both must fail on the document type itself, hence the check for "DTD"
    /// in the message.
    /// </summary>
    [Theory]
    [InlineData("""<!DOCTYPE StoredProp [<!ENTITY x SYSTEM "file:///etc/hostname">]><StoredProp><Name>&x;</Name></StoredProp>""")]
    [InlineData("""<!DOCTYPE StoredProp [<!ENTITY a "aaaaaaaaaa"><!ENTITY b "&a;&a;&a;&a;&a;&a;&a;&a;">]><StoredProp><Name>&b;</Name></StoredProp>""")]
    public void AnXmlFileWithADocumentTypeOrEntities_IsRefused(string xml)
    {
        var back = Read<StoredProp>(new XmlSerializer(), Encoding.UTF8.GetBytes(xml));

        Assert.Null(back);
        Assert.Contains("DTD", Assert.Single(_log.Errors).Message);
    }

    [Theory]
    [MemberData(nameof(Serializers))]
    public void TheFileSaveService_WritesWithTheConfiguredSerializer_WholeOrNothing(string name)
    {
        using var host = new SaveHost(new Brelt.Engine.Storage.MemoryPreferenceStore());
        var config = SaveConfig.Instance;
        // The configuration is a shared instance, so the serializer found here is put back in the
        // finally block; otherwise later tests would run with this one.
        var before = config.Serializer;
        config.Serializer = Make(name);
        try
        {
            var service = new FileSaveService();
            var path = service.GetFullPath("prop");
            service.Save(path, Sample());
            var written = File.ReadAllBytes(path);

            // A delegate cannot be saved, so this write fails on a path that already holds a good
            // file; the bytes read before it must still be there afterwards.
            service.Save(path, new Dictionary<string, Action> { ["code"] = static () => { } });

            Assert.Equal(written, File.ReadAllBytes(path));
            // The default is null, so a failed load would throw on .At instead of passing with a
            // made-up value.
            Assert.Equal(new Vector3(1, 2, 3), service.Load<StoredProp>(path, null!).At);
            Assert.Contains($"Nothing was written to '{path}'", _log.Errors.Last().Message);
        }
        finally
        {
            config.Serializer = before;
        }
    }

    /// <summary>
    /// A part that is empty or only blanks is dropped, so doubled, leading and trailing slashes
    /// make no difference. With no part left, the last name is null and not an empty string.
    /// </summary>
    [Theory]
    [InlineData("Saving/Services//Preferences", new[] { "Saving", "Services", "Preferences" }, "Preferences")]
    [InlineData("/Lead/", new[] { "Lead" }, "Lead")]
    [InlineData("Plain", new[] { "Plain" }, "Plain")]
    [InlineData("", new string[0], null)]
    [InlineData("   ", new string[0], null)]
    [InlineData("//", new string[0], null)]
    public void AMenuName_SplitsAtSeparators_DroppingEmptyParts(string menuName, string[] parts, string? last)
    {
        var attribute = new AddTypeMenuAttribute(menuName, 3);

        Assert.Equal(parts, attribute.GetSplitMenuName());
        Assert.Equal(last, attribute.GetTypeNameWithoutPath());
        Assert.Equal(3, attribute.Order);
    }

    [Theory]
    [MemberData(nameof(Serializers))]
    public void TheConfigurationAsset_MayNameEachSerializer(string name)
    {
        using var assets = new TempAssetsHost();
        // With two dollar signs, single braces are literal JSON and only the doubled ones insert
        // the serializer's name.
        assets.Write("Configs/SaveConfig", $$"""
            {
              "$type": "Quillmoor.Modules.Saving.Runtime.Configuration.SaveConfig",
              "Serializer": { "$type": "Quillmoor.Modules.Utils.Serialization.Serializers.{{name}}" }
            }
            """);

        var config = assets.Store.Load<SaveConfig>("Configs/SaveConfig");

        Assert.Equal(name, config!.Serializer.GetType().Name);
    }

    [Fact]
    public void TheServicesAndSerializers_ShowInThePicker()
    {
        // Single() throws when a type carries no menu attribute or more than one, so a missing
        // entry fails here before the names are compared.
        var menus = new[] { typeof(JsonSerializer), typeof(BinarySerializer), typeof(XmlSerializer), typeof(FileSaveService), typeof(PreferenceSaveService) }
            .Select(static t => t.GetCustomAttributes(typeof(AddTypeMenuAttribute), false).Cast<AddTypeMenuAttribute>().Single().GetTypeNameWithoutPath());
        Assert.Equal(["JSON", "Binary", "XML", "File", "Preferences"], menus);
        Assert.Equal((new Color(0, 1, 0, 1), new Color(1, 0, 0, 1)), (new TypePickerPreferences().ValidColor, new TypePickerPreferences().InvalidColor));
    }
}
