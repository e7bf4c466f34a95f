using System.Text;
using Brelt.Engine;
using Brelt.Engine.Json;
using Quillmoor.Modules.Utils.Serialization.Attributes;

namespace Quillmoor.Modules.Utils.Serialization.Serializers;

/// <summary>
/// Writes a value as the JSON text of its fields (the form the preference store keeps records in) and reads it back.
/// The whole text is built before anything is written, so a value that cannot be written leaves the stream empty.
/// </summary>
[Serializable]
[AddTypeMenu("Serialization/JSON", 0)]
public sealed class JsonSerializer : ISerializer
{
    public void Serialize<T>(T obj, Stream stream, Encoding encoding)
    {
        string text;
        try
        {
            text = FieldJson.ToJson(obj);
        }
        catch (Exception ex) when (ex is NotSupportedException or ArgumentException or InvalidOperationException)
        {
            Log.Error($"A {typeof(T).Name} could not be written as JSON: {ex.Message}");
            return;
        }
        try
        {
            using var writer = new StreamWriter(stream, encoding, leaveOpen: true);
            writer.Write(text);
        }
        catch (Exception ex) when (ex is IOException or NotSupportedException or ObjectDisposedException or EncoderFallbackException)
        {
            Log.Error($"A {typeof(T).Name} could not be written: {ex.Message}");
        }
    }

    public T? Deserialize<T>(Stream stream, Encoding encoding)
    {
        try
        {
            using var reader = new StreamReader(stream, encoding, detectEncodingFromByteOrderMarks: true, leaveOpen: true);
            return FieldJson.FromJson<T>(reader.ReadToEnd());
        }
        catch (Exception ex) when (ex is JsonTextException or FormatException or NotSupportedException or IOException or DecoderFallbackException or ObjectDisposedException)
        {
            Log.Error($"A {typeof(T).Name} could not be read from JSON: {ex.Message}");
            return default;
        }
    }
}
