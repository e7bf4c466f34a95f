using Brelt.Engine;

namespace Quillmoor.Modules.Utils.Serialization.Serializers;

/// <summary>The last step the serializers share: a form built whole in memory goes to the stream in one piece.</summary>
internal static class StreamWrites
{
    /// <summary>Copies <paramref name="buffer"/> from its start into <paramref name="stream"/>; a failing stream is an error naming <paramref name="what"/>.</summary>
    public static void CopyWhole(MemoryStream buffer, Stream stream, string what)
    {
        try
        {
            buffer.Position = 0;
            buffer.CopyTo(stream);
        }
        catch (Exception ex) when (ex is IOException or NotSupportedException or ObjectDisposedException)
        {
            Log.Error($"A {what} could not be written: {ex.Message}");
        }
    }
}
