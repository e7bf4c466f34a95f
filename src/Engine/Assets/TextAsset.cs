using System.Text;
using Brelt.Engine.Json;

namespace Brelt.Engine.Assets;

/// <summary>
/// A plain text shipped as an asset: a UTF-8 ".txt" file under the assets folder ("Texts/Agreement" is
/// Texts/Agreement.txt), read whole, with its line ends made "\n". Shared like every asset: one instance per path.
/// </summary>
public sealed class TextAsset : EngineObject
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public TextAsset(string name, string text)
    {
        Name = name;
        Text = text;
    }

    /// <summary>The whole text, line feeds between its lines.</summary>
    public string Text { get; }

    /// <summary>Reads a text file under the same rules as every asset file (a regular file of at most 4 MiB, valid UTF-8).</summary>
    /// <exception cref="InvalidDataException">The file cannot be read or is not UTF-8 text; the message says why.</exception>
    public static TextAsset Load(string path)
    {
        byte[]? bytes;
        try
        {
            bytes = StrictJson.TryReadBytes(path);
        }
        catch (JsonTextException ex)
        {
            throw new InvalidDataException(ex.Message, ex);
        }
        if (bytes is null)
            throw new InvalidDataException("the file vanished while reading it");
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith(Encoding.UTF8.Preamble))
            span = span[Encoding.UTF8.Preamble.Length..];
        string text;
        try
        {
            text = StrictUtf8.GetString(span);
        }
        catch (DecoderFallbackException ex)
        {
            throw new InvalidDataException($"not UTF-8 text: invalid bytes at byte {ex.Index + (bytes.Length - span.Length)}", ex);
        }
        return new TextAsset(Path.GetFileNameWithoutExtension(path), text.ReplaceLineEndings("\n"));
    }

    public override string ToString() => $"{Name} ({Text.Length} characters)";
}
