using System.Text;

namespace Quillmoor.Modules.Utils.Serialization.Serializers;

/// <summary>
/// Turns a value into bytes on an open stream and back. Implementations never throw: they log what went wrong and
/// write nothing further, or read the default.
/// </summary>
public interface ISerializer
{
    void Serialize<T>(T obj, Stream stream, Encoding encoding);

    T? Deserialize<T>(Stream stream, Encoding encoding);
}
