using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;
using Brelt.Engine.Platform;

namespace Brelt.Engine.Json;

/// <summary>
/// The one way JSON is read: asset files, the build list, input scripts and level solutions. Comments and trailing
/// commas are allowed. Invalid UTF-8, escapes that are no character (a lone surrogate such as <c>"\ud800"</c>) and
/// duplicate member names are refused with their line and position, so the texts and member names of a document
/// handed out can all be read without throwing later. Files are read only when they are regular files of at most
/// <see cref="MaxFileBytes"/>.
/// </summary>
public static class StrictJson
{
    /// <summary>The largest JSON file read, in bytes (4 MiB; the largest shipped asset is a few kilobytes).</summary>
    public const int MaxFileBytes = 4 << 20;

    public const int MaxDepth = 128;

    private static readonly JsonReaderOptions ReaderOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = MaxDepth,
    };

    // Duplicates are refused by the reading pass, which can say where they are; the document is built only after it.
    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = MaxDepth,
    };

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Reads and parses a JSON file; false when nothing is at <paramref name="path"/>.</summary>
    /// <exception cref="JsonTextException">The file cannot be read (not a regular file, too large) or its text is not valid.</exception>
    public static bool TryReadFile(string path, [NotNullWhen(true)] out JsonDocument? document)
    {
        var bytes = TryReadBytes(path);
        document = bytes is null ? null : Parse(bytes);
        return document is not null;
    }

    /// <summary>Reads and parses a JSON file that must exist.</summary>
    /// <exception cref="JsonTextException">The file is missing or cannot be read, or its text is not valid.</exception>
    public static JsonDocument ReadFile(string path) =>
        TryReadFile(path, out var document) ? document : throw new JsonTextException("no such file");

    /// <summary>The bytes of a regular file of at most <see cref="MaxFileBytes"/>; null when nothing is at <paramref name="path"/>.</summary>
    /// <exception cref="JsonTextException">A folder, a device, a pipe, an empty or too large file, or a read error.</exception>
    public static byte[]? TryReadBytes(string path)
    {
        if (path.Contains('\0'))
            throw new JsonTextException("not a usable path: it holds a NUL character");
        try
        {
            switch (SafeFile.KindOf(path, followLinks: true))
            {
                case FileKind.Missing:
                    return null;
                case FileKind.Directory:
                    throw new JsonTextException("a folder, not a file");
                case FileKind.Special:
                    // Opening a pipe would wait for a writer; a device may never end.
                    throw new JsonTextException("a device, pipe or socket, not a regular file");
            }
            var info = new FileInfo(path);
            // Where the file's kind cannot be asked, devices and pipes still show themselves by having no size.
            CheckLength(info.Length);
            using var handle = File.OpenHandle(info.FullName, FileMode.Open, FileAccess.Read, FileShare.Read);
            var length = RandomAccess.GetLength(handle);
            CheckLength(length);
            var bytes = new byte[length];
            var total = 0;
            while (total < bytes.Length)
            {
                var n = RandomAccess.Read(handle, bytes.AsSpan(total), total);
                if (n == 0)
                    break;
                total += n;
            }
            return total == bytes.Length ? bytes : bytes[..total];
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            throw new JsonTextException($"cannot be read: {ex.Message}", inner: ex);
        }
    }

    private static void CheckLength(long length)
    {
        if (length == 0)
            throw new JsonTextException("empty or not a regular file");
        if (length > MaxFileBytes)
            throw new JsonTextException(string.Create(CultureInfo.InvariantCulture, $"too large: {length:N0} bytes, more than the {MaxFileBytes:N0} a JSON file may have"));
    }

    /// <summary>Parses UTF-8 JSON (a leading byte order mark is skipped). The document keeps <paramref name="utf8"/>: do not change it after.</summary>
    /// <exception cref="JsonTextException">The text is not valid, with its line and position.</exception>
    public static JsonDocument Parse(ReadOnlyMemory<byte> utf8)
    {
        if (utf8.Span.StartsWith(Encoding.UTF8.Preamble))
            utf8 = utf8[Encoding.UTF8.Preamble.Length..];
        Validate(utf8.Span);
        try
        {
            return JsonDocument.Parse(utf8, DocumentOptions);
        }
        catch (JsonException ex)
        {
            throw Fault(utf8.Span, ex);
        }
    }

    /// <summary>Parses JSON held in a string.</summary>
    /// <exception cref="JsonTextException">The text is not valid (a lone surrogate character included), with its line and position.</exception>
    public static JsonDocument Parse(string text)
    {
        byte[] utf8;
        try
        {
            utf8 = StrictUtf8.GetBytes(text);
        }
        catch (EncoderFallbackException ex)
        {
            var before = text.AsSpan(0, Math.Clamp(ex.Index, 0, text.Length));
            var lineStart = before.LastIndexOf('\n') + 1;
            throw new JsonTextException(
                $"the character U+{(int)ex.CharUnknown:X4} is half of a surrogate pair and no character on its own",
                before.Count('\n') + 1, before.Length - lineStart + 1, ex);
        }
        return Parse(utf8);
    }

    /// <summary>One pass of the reader over the whole text: the syntax, every text and member name, duplicate members.</summary>
    private static void Validate(ReadOnlySpan<byte> text)
    {
        if (!Utf8.IsValid(text))
        {
            var at = FirstInvalidByte(text);
            throw Fault(text, at, $"invalid UTF-8: byte 0x{text[at]:X2} does not belong here");
        }
        var reader = new Utf8JsonReader(text, ReaderOptions);
        // The member names of each open object, innermost last; the sets are kept for the next object at that depth.
        var names = new List<HashSet<string>>();
        var open = 0;
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject:
                        if (open == names.Count)
                            names.Add(new HashSet<string>(StringComparer.Ordinal));
                        else
                            names[open].Clear();
                        open++;
                        break;
                    case JsonTokenType.EndObject:
                        open--;
                        break;
                    case JsonTokenType.PropertyName:
                        var name = ReadText(ref reader, text, "a member name");
                        if (!names[open - 1].Add(name))
                            throw Fault(text, (int)reader.TokenStartIndex, $"duplicate member {Quoted.Text(name, '\'')}");
                        break;
                    case JsonTokenType.String when reader.ValueIsEscaped:
                        ReadText(ref reader, text, "a text");
                        break;
                }
            }
        }
        catch (JsonException ex)
        {
            throw Fault(text, ex);
        }
    }

    private static string ReadText(ref Utf8JsonReader reader, ReadOnlySpan<byte> text, string what)
    {
        try
        {
            return reader.GetString()!;
        }
        catch (InvalidOperationException ex)
        {
            // The text is valid UTF-8, so the fault is an escape: a \uD800-\uDFFF without its other half.
            var start = (int)reader.TokenStartIndex + 1;
            var at = start + LoneSurrogateEscape(reader.ValueSpan);
            throw Fault(text, at, $"{what} holds the escape {Encoding.UTF8.GetString(text.Slice(at, Math.Min(6, text.Length - at)))}, half of a surrogate pair and no character on its own", ex);
        }
    }

    /// <summary>Where in the raw (still escaped) text the first unpaired surrogate escape starts; 0 when none is found.</summary>
    private static int LoneSurrogateEscape(ReadOnlySpan<byte> raw)
    {
        var i = 0;
        while (i < raw.Length)
        {
            if (raw[i] != '\\')
            {
                i++;
                continue;
            }
            if (i + 1 >= raw.Length || raw[i + 1] != 'u')
            {
                i += 2;
                continue;
            }
            var unit = Hex(raw, i + 2);
            if (unit is >= 0xD800 and <= 0xDBFF)
            {
                if (i + 11 < raw.Length && raw[i + 6] == '\\' && raw[i + 7] == 'u' && Hex(raw, i + 8) is >= 0xDC00 and <= 0xDFFF)
                {
                    i += 12;
                    continue;
                }
                return i;
            }
            if (unit is >= 0xDC00 and <= 0xDFFF)
                return i;
            i += 6;
        }
        return 0;
    }

    private static int Hex(ReadOnlySpan<byte> raw, int at)
    {
        if (at + 4 > raw.Length)
            return -1;
        var value = 0;
        for (var i = at; i < at + 4; i++)
        {
            var digit = HexDigit(raw[i]);
            if (digit < 0)
                return -1;
            value = (value << 4) | digit;
        }
        return value;
    }

    private static int HexDigit(byte b) => b switch
    {
        >= (byte)'0' and <= (byte)'9' => b - '0',
        >= (byte)'a' and <= (byte)'f' => b - 'a' + 10,
        >= (byte)'A' and <= (byte)'F' => b - 'A' + 10,
        _ => -1,
    };

    private static int FirstInvalidByte(ReadOnlySpan<byte> text)
    {
        var i = 0;
        while (i < text.Length)
        {
            if (System.Text.Rune.DecodeFromUtf8(text[i..], out _, out var consumed) != System.Buffers.OperationStatus.Done)
                return i;
            i += consumed;
        }
        return 0;
    }

    private static JsonTextException Fault(ReadOnlySpan<byte> text, JsonException ex)
    {
        // The reader counts lines and bytes from 0; turn them into an offset so the position counts characters.
        var offset = 0;
        for (var line = ex.LineNumber ?? 0; line > 0 && offset < text.Length; line--)
        {
            var next = text[offset..].IndexOf((byte)'\n');
            if (next < 0)
                break;
            offset += next + 1;
        }
        offset = (int)Math.Min(text.Length, offset + (ex.BytePositionInLine ?? 0));
        var message = ex.Message;
        var suffix = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return Fault(text, offset, suffix >= 0 ? message[..suffix] : message, ex);
    }

    private static JsonTextException Fault(ReadOnlySpan<byte> text, int offset, string problem, Exception? inner = null)
    {
        var before = text[..Math.Clamp(offset, 0, text.Length)];
        var lineStart = before.LastIndexOf((byte)'\n') + 1;
        var position = 1;
        foreach (var b in before[lineStart..])
            if ((b & 0xC0) != 0x80)
                position++;
        return new JsonTextException(problem, before.Count((byte)'\n') + 1, position, inner);
    }
}
