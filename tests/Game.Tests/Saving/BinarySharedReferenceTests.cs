using System.Text;
using Brelt.Engine;
using Quillmoor.Modules.Utils.Serialization.Binary;
using Quillmoor.Modules.Utils.Serialization.Serializers;

namespace Brelt.Game.Tests.Saving;

/// <summary>A record whose two fields may refer to one record: shared references in a save file.</summary>
[Serializable]
public sealed class SharedNode
{
    public SharedNode? A;
    public SharedNode? B;
}

/// <summary>
/// Binary save files built byte by byte, in shapes the writer never makes: records that several places refer to.
/// Built once per reference, each level of such nesting doubled the work.
/// </summary>
public sealed class BinarySharedReferenceTests : IDisposable
{
    private const int Levels = 20;

    private readonly LogCapture _log = Log.Capture();

    public void Dispose() => _log.Dispose();

    /// <summary>The stream header, the records <paramref name="body"/> writes, and the end record.</summary>
    private static byte[] Stream(Action<BinaryWriter> body)
    {
        using var bytes = new MemoryStream();
        using (var w = new BinaryWriter(bytes, Encoding.UTF8, leaveOpen: true))
        {
            w.Write((byte)0); // header: root id 1, header id -1, version 1.0
            w.Write(1);
            w.Write(-1);
            w.Write(1);
            w.Write(0);
            body(w);
            w.Write((byte)11);
        }
        return bytes.ToArray();
    }

    private static void Reference(BinaryWriter w, int id)
    {
        w.Write((byte)9);
        w.Write(id);
    }

    /// <summary>Object arrays: each holds the next one twice; the last holds two numbers.</summary>
    private static byte[] SharedArrays(bool cycle) => Stream(w =>
    {
        for (var id = 1; id <= Levels; id++)
        {
            w.Write((byte)16);
            w.Write(id);
            w.Write(2);
            for (var k = 0; k < 2; k++)
            {
                if (cycle)
                {
                    Reference(w, 1);
                }
                else if (id < Levels)
                {
                    Reference(w, id + 1);
                }
                else
                {
                    w.Write((byte)8); // a typed primitive: Int32
                    w.Write((byte)8);
                    w.Write(k);
                }
            }
        }
    });

    /// <summary>Records of <see cref="SharedNode"/>: both fields of each name the next one.</summary>
    private static byte[] SharedRecords() => Stream(w =>
    {
        var name = typeof(SharedNode).FullName!;
        const int library = 1000; // ids of libraries and records share one space
        w.Write((byte)12); // the library of the test records
        w.Write(library);
        w.Write(typeof(SharedNode).Assembly.GetName().Name!);
        w.Write((byte)5); // the first record carries its class: two class-typed members
        w.Write(1);
        w.Write(name);
        w.Write(2);
        w.Write("A");
        w.Write("B");
        w.Write((byte)4);
        w.Write((byte)4);
        for (var k = 0; k < 2; k++)
        {
            w.Write(name);
            w.Write(library);
        }
        w.Write(library);
        Reference(w, 2);
        Reference(w, 2);
        for (var id = 2; id <= Levels; id++)
        {
            w.Write((byte)1); // the others name the first one's class by its id
            w.Write(id);
            w.Write(1);
            if (id < Levels)
            {
                Reference(w, id + 1);
                Reference(w, id + 1);
            }
            else
            {
                w.Write((byte)10);
                w.Write((byte)10);
            }
        }
    });

    /// <summary>
    /// Maps of text to value, as a scene's save holds them: each holds the next one under "a" and "b". Only the pairs
    /// are written; the reader needs nothing else of a map.
    /// </summary>
    private static byte[] SharedMaps() => Stream(w =>
    {
        var mapName = NrbfTypes.NameOf(typeof(Dictionary<string, object>));
        var pairName = NrbfTypes.NameOf(typeof(KeyValuePair<string, object>));
        for (var level = 0; level < Levels; level++)
        {
            var id = 1 + level * 10;
            w.Write((byte)4); // a class of the system library, with its members' kinds
            w.Write(id);
            w.Write(mapName);
            w.Write(1);
            w.Write("KeyValuePairs");
            w.Write((byte)2);
            Reference(w, id + 1);
            w.Write((byte)16);
            w.Write(id + 1);
            w.Write(2);
            for (var k = 0; k < 2; k++)
            {
                w.Write((byte)4);
                w.Write(id + 2 + k);
                w.Write(pairName);
                w.Write(2);
                w.Write("key");
                w.Write("value");
                w.Write((byte)1);
                w.Write((byte)2);
                w.Write((byte)6);
                w.Write(id + 4 + k);
                w.Write(k == 0 ? "a" : "b");
                if (level < Levels - 1)
                    Reference(w, id + 10);
                else
                    w.Write((byte)10);
            }
        }
    });

    // Not Assert.Same: a failure would print both values, millions of them.
    private static void SameValue(object? a, object? b, int depth) =>
        Assert.True(ReferenceEquals(a, b), $"level {depth}: the two references hold two different values");

    [Theory]
    [InlineData("maps")]
    [InlineData("object arrays")]
    [InlineData("records")]
    public void ARecordThatSeveralPlacesReferTo_IsBuiltOnce_AndEveryPlaceHoldsTheSameValue(string shape)
    {
        var serializer = new BinarySerializer();
        var depth = 0;
        if (shape == "maps")
        {
            var map = serializer.Deserialize<Dictionary<string, object>>(new MemoryStream(SharedMaps()), Encoding.UTF8);
            for (; map is not null; map = map["a"] as Dictionary<string, object>, depth++)
                SameValue(map["a"], map["b"], depth);
        }
        else if (shape == "records")
        {
            var node = serializer.Deserialize<SharedNode>(new MemoryStream(SharedRecords()), Encoding.UTF8);
            for (; node is not null; node = node.A, depth++)
                SameValue(node.A, node.B, depth);
        }
        else
        {
            object? value = serializer.Deserialize<object>(new MemoryStream(SharedArrays(cycle: false)), Encoding.UTF8);
            for (; value is object[] array; value = array[0], depth++)
            {
                Assert.Equal(2, array.Length);
                if (array[0] is object[])
                    SameValue(array[0], array[1], depth);
            }
        }

        Assert.Empty(_log.Errors);
        Assert.Equal(Levels, depth);
    }

    [Fact]
    public void AFileWhoseRecordsReferBackToThemselves_IsRefusedAtOnce()
    {
        var back = new BinarySerializer().Deserialize<object>(new MemoryStream(SharedArrays(cycle: true)), Encoding.UTF8);

        Assert.Null(back);
        Assert.Contains("refers back to itself", Assert.Single(_log.Errors).Message);
    }

    [Fact]
    public void AFileThatWouldBuildMoreValuesThanASaveHolds_IsRefused_WithAnErrorNamingTheFile()
    {
        // Five bytes of null run stand for two million elements.
        var bytes = Stream(w =>
        {
            w.Write((byte)16);
            w.Write(1);
            w.Write(2_000_000);
            w.Write((byte)14);
            w.Write(2_000_000);
        });
        var file = Path.Combine(Path.GetTempPath(), $"brelt-nulls-{Guid.NewGuid():N}.bin");
        File.WriteAllBytes(file, bytes);
        try
        {
            object? back;
            using (var stream = File.OpenRead(file))
                back = new BinarySerializer().Deserialize<object>(stream, Encoding.UTF8);

            Assert.Null(back);
            var error = Assert.Single(_log.Errors).Message;
            Assert.Contains(file, error);
            Assert.Contains("more than 1,048,576 values", error);
        }
        finally
        {
            File.Delete(file);
        }
    }
}
