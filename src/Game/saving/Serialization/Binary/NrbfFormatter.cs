using Quillmoor.Modules.Utils.Serialization.Surrogates;

namespace Quillmoor.Modules.Utils.Serialization.Binary;

/// <summary>
/// Writes values in the published binary serialisation format (MS-NRBF) and reads them back into an expected type.
/// Reading decodes the records first, without creating or running any type named in the file; then only the
/// expected type and the types its fields declare are built. Where a field is untyped (object, a dictionary of
/// objects) the file may name only the types <see cref="Allow"/> lists (primitives, strings, the engine's vectors,
/// quaternion and colour, and the saving records), so a file naming anything else is refused.
/// </summary>
public sealed class NrbfFormatter
{
    /// <summary>The surrogates that write the types which are not serialisable themselves; none by default.</summary>
    public SurrogateSelector? SurrogateSelector { get; set; }

    /// <summary>Lets untyped places hold <paramref name="type"/> (a [Serializable] record, or a list of one).</summary>
    public static void Allow(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        NrbfTypes.CheckRecord(type, type.Name);
        NrbfTypes.Allow(type);
    }

    /// <summary>Writes <paramref name="graph"/> to <paramref name="stream"/>.</summary>
    /// <exception cref="NotSupportedException">The value holds something without a binary form; the message names the field.</exception>
    public void Serialize(Stream stream, object graph)
    {
        ArgumentNullException.ThrowIfNull(stream);
        using var writer = new NrbfWriter(stream, SurrogateSelector);
        writer.WriteRoot(graph);
    }

    /// <summary>Reads one value of <paramref name="expected"/> from <paramref name="stream"/>.</summary>
    /// <exception cref="System.Runtime.Serialization.SerializationException">The stream is damaged, or names a type that does not belong where it stands.</exception>
    public object? Deserialize(Stream stream, Type expected)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(expected);
        return new NrbfReader(SurrogateSelector).Read(stream, expected);
    }
}
