using System.Text;
using Brelt.Engine;
using Quillmoor.Modules.Utils.Serialization.Attributes;
using Quillmoor.Modules.Utils.Serialization.Binary;

namespace Quillmoor.Modules.Utils.Serialization.Serializers;

/// <summary>
/// Writes a value in the published binary serialisation format (MS-NRBF), the engine's vectors, quaternions and
/// colours through their surrogates; the encoding is not used. The whole stream is built before anything is
/// written, so a value that cannot be written leaves the stream empty. Reading never builds a type the file
/// names unless it belongs where it stands (see <see cref="NrbfFormatter"/>); anything wrong is logged and read as the default.
/// </summary>
[Serializable]
[AddTypeMenu("Serialization/Binary", 1)]
public sealed class BinarySerializer : ISerializer
{
    public void Serialize<T>(T obj, Stream stream, Encoding encoding)
    {
        using var buffer = new MemoryStream();
        try
        {
            new NrbfFormatter().AddEngineSurrogates().Serialize(buffer, obj!);
        }
        catch (Exception ex) when (ex is NotSupportedException or ArgumentException or InvalidCastException)
        {
            Log.Error($"A {typeof(T).Name} could not be written in the binary form: {ex.Message}");
            return;
        }
        StreamWrites.CopyWhole(buffer, stream, typeof(T).Name);
    }

    public T? Deserialize<T>(Stream stream, Encoding encoding)
    {
        try
        {
            var value = new NrbfFormatter().AddEngineSurrogates().Deserialize(stream, typeof(T));
            return value is null ? default : (T)value;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // The decoder reports a damaged stream through several exception types; none of them may escape.
            var file = stream is FileStream { Name: var name } ? $" in {name}" : "";
            Log.Error($"A {typeof(T).Name} could not be read from the binary form{file}: {ex.Message}");
            return default;
        }
    }
}
