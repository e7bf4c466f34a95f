using System.Text;
using BenchmarkDotNet.Attributes;
using Quillmoor.Modules.Utils.Serialization.Serializers;

namespace Brelt.Bench;

/// <summary>
/// Reading a binary save whose object arrays each hold the next one twice (a few hundred bytes). Built once per
/// record the work grows with the file; built once per reference it doubled with every level.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class BinaryReadBenchmarks
{
    private readonly BinarySerializer _serializer = new();
    private byte[] _file = [];

    [Params(20, 60)]
    public int Levels { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        using var bytes = new MemoryStream();
        using (var w = new BinaryWriter(bytes, Encoding.UTF8, leaveOpen: true))
        {
            w.Write((byte)0);
            w.Write(1);
            w.Write(-1);
            w.Write(1);
            w.Write(0);
            for (var id = 1; id <= Levels; id++)
            {
                w.Write((byte)16);
                w.Write(id);
                w.Write(2);
                for (var k = 0; k < 2; k++)
                {
                    if (id < Levels)
                    {
                        w.Write((byte)9);
                        w.Write(id + 1);
                    }
                    else
                    {
                        w.Write((byte)8);
                        w.Write((byte)8);
                        w.Write(k);
                    }
                }
            }
            w.Write((byte)11);
        }
        _file = bytes.ToArray();
    }

    [Benchmark]
    public object? ReadSharedArrays() => _serializer.Deserialize<object>(new MemoryStream(_file), Encoding.UTF8);
}
