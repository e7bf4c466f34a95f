using System.Buffers.Binary;

namespace Brelt.Engine.Storage;

/// <summary>
/// Reads a database's write-ahead log the way the database engine replays it (the documented file format: a 32-byte
/// header, then frames of a 24-byte header and one page, valid while their salts match and their running checksum
/// holds), to tell whether it was written by the store it lies beside before anything replays it.
/// </summary>
internal static class WriteAheadLog
{
    private const uint MagicLittleEndian = 0x377f0682;
    private const uint MagicBigEndian = 0x377f0683;
    private const int HeaderSize = 32;
    private const int FrameHeaderSize = 24;

    /// <summary>Where a database header keeps its application id and its user version (big-endian 32-bit integers).</summary>
    internal const int ApplicationIdOffset = 68;
    internal const int UserVersionOffset = 60;

    /// <summary>
    /// Null when every transaction committed in the log at <paramref name="path"/> (none, when there is no log or the
    /// engine would ignore it) rewrote page 1 with <paramref name="applicationId"/> and <paramref name="storeId"/>, as
    /// each commit of our store does; otherwise why it belongs to another database.
    /// </summary>
    public static string? ForeignReason(string path, int applicationId, int storeId)
    {
        if (!File.Exists(path))
            return null;
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        Span<byte> header = stackalloc byte[HeaderSize];
        if (file.ReadAtLeast(header, HeaderSize, throwOnEndOfStream: false) < HeaderSize)
            return null;
        var magic = BinaryPrimitives.ReadUInt32BigEndian(header);
        if (magic is not (MagicLittleEndian or MagicBigEndian))
            return null;
        var bigEndian = magic == MagicBigEndian;
        var pageSize = (int)BinaryPrimitives.ReadUInt32BigEndian(header[8..]);
        if (pageSize == 1)
            pageSize = 65536;
        if (pageSize < 512 || pageSize > 65536 || (pageSize & (pageSize - 1)) != 0)
            return null;
        var (s0, s1) = Checksum(header[..24], bigEndian, 0, 0);
        if (s0 != BinaryPrimitives.ReadUInt32BigEndian(header[24..]) || s1 != BinaryPrimitives.ReadUInt32BigEndian(header[28..]))
            return null;
        var salt1 = BinaryPrimitives.ReadUInt32BigEndian(header[16..]);
        var salt2 = BinaryPrimitives.ReadUInt32BigEndian(header[20..]);

        var frame = new byte[FrameHeaderSize + pageSize];
        var ownPageOne = false;
        while (file.ReadAtLeast(frame, frame.Length, throwOnEndOfStream: false) == frame.Length)
        {
            var span = frame.AsSpan();
            if (BinaryPrimitives.ReadUInt32BigEndian(span[8..]) != salt1 || BinaryPrimitives.ReadUInt32BigEndian(span[12..]) != salt2)
                break;
            (s0, s1) = Checksum(span[..8], bigEndian, s0, s1);
            (s0, s1) = Checksum(span[FrameHeaderSize..], bigEndian, s0, s1);
            if (s0 != BinaryPrimitives.ReadUInt32BigEndian(span[16..]) || s1 != BinaryPrimitives.ReadUInt32BigEndian(span[20..]))
                break;
            var page = BinaryPrimitives.ReadUInt32BigEndian(span);
            if (page == 1)
            {
                var data = span[FrameHeaderSize..];
                var id = BinaryPrimitives.ReadInt32BigEndian(data[ApplicationIdOffset..]);
                var store = BinaryPrimitives.ReadInt32BigEndian(data[UserVersionOffset..]);
                if (id != applicationId || store != storeId)
                    return $"the write-ahead log beside it belongs to another database (its first page carries the application id {id} and the store id {store})";
                ownPageOne = true;
            }
            // A commit frame ends a transaction: ours always rewrite page 1.
            if (BinaryPrimitives.ReadUInt32BigEndian(span[4..]) != 0)
            {
                if (!ownPageOne)
                    return "the write-ahead log beside it holds a transaction that this store did not write";
                ownPageOne = false;
            }
        }
        return null;
    }

    /// <summary>The log's checksum: 32-bit word pairs summed in the byte order the magic number names.</summary>
    private static (uint, uint) Checksum(ReadOnlySpan<byte> data, bool bigEndian, uint s0, uint s1)
    {
        for (var i = 0; i + 8 <= data.Length; i += 8)
        {
            var x0 = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(data[i..]) : BinaryPrimitives.ReadUInt32LittleEndian(data[i..]);
            var x1 = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(data[(i + 4)..]) : BinaryPrimitives.ReadUInt32LittleEndian(data[(i + 4)..]);
            s0 += x0 + s1;
            s1 += x1 + s0;
        }
        return (s0, s1);
    }
}
