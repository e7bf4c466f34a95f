using System.Text;

namespace Brelt.Engine.Desktop;

/// <summary>
/// A reused, zero-terminated UTF-8 buffer for handing texts to the native library without allocating per call
/// (the library's string overloads allocate on every draw).
/// </summary>
internal sealed class Utf8Scratch
{
    private byte[] _buffer = new byte[512];

    /// <summary>Encodes text[start, start + length) and returns the buffer (valid until the next call).</summary>
    public byte[] Encode(string text, int start, int length)
    {
        var span = text.AsSpan(start, length);
        var needed = Encoding.UTF8.GetMaxByteCount(length) + 1;
        if (needed > _buffer.Length)
            _buffer = new byte[Math.Max(needed, _buffer.Length * 2)];
        var n = Encoding.UTF8.GetBytes(span, _buffer);
        _buffer[n] = 0;
        return _buffer;
    }
}
