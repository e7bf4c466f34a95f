using System.Text;
using System.Xml;
using Brelt.Engine;
using Quillmoor.Modules.Utils.Serialization.Attributes;

namespace Quillmoor.Modules.Utils.Serialization.Serializers;

/// <summary>
/// Writes a value as an XML document through a serialiser built for the declared type, and reads it back; the
/// encoding is not used (documents are UTF-8). Reading refuses document type declarations and never resolves an
/// external entity, so a save file cannot make the game read other files or expand entities without end.
/// Anything wrong is logged and read as the default.
/// </summary>
[Serializable]
[AddTypeMenu("Serialization/XML", 2)]
public sealed class XmlSerializer : ISerializer
{
    private static readonly XmlReaderSettings ReaderSettings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        MaxCharactersFromEntities = 0,
        CloseInput = false,
    };

    private static readonly XmlWriterSettings WriterSettings = new()
    {
        Encoding = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false),
        CloseOutput = false,
    };

    public void Serialize<T>(T obj, Stream stream, Encoding encoding)
    {
        using var buffer = new MemoryStream();
        try
        {
            using (var writer = XmlWriter.Create(buffer, WriterSettings))
                new System.Xml.Serialization.XmlSerializer(typeof(T)).Serialize(writer, obj);
        }
        catch (Exception ex) when (ex is InvalidOperationException or NotSupportedException or ArgumentException)
        {
            Log.Error($"A {typeof(T).Name} could not be written as XML: {ex.InnerException?.Message ?? ex.Message}");
            return;
        }
        StreamWrites.CopyWhole(buffer, stream, typeof(T).Name);
    }

    public T? Deserialize<T>(Stream stream, Encoding encoding)
    {
        try
        {
            using var reader = XmlReader.Create(stream, ReaderSettings);
            return (T?)new System.Xml.Serialization.XmlSerializer(typeof(T)).Deserialize(reader);
        }
        catch (Exception ex) when (ex is InvalidOperationException or XmlException or NotSupportedException or IOException or InvalidCastException)
        {
            Log.Error($"A {typeof(T).Name} could not be read from XML: {ex.InnerException?.Message ?? ex.Message}");
            return default;
        }
    }
}
