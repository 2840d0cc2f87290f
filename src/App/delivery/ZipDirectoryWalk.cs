using System.Buffers.Binary;
using System.Diagnostics;

namespace BlockShelf.App.Delivery;

/// <summary>
/// Counts the records of a zip archive's central directory without keeping any of them, stopping at a bound
/// on records and on time. The framework's reader builds an object per record before it checks any count,
/// so an archive is walked here first and handed to it only when it is within the bounds.
/// </summary>
public static class ZipDirectoryWalk
{
    private const uint EndSignature = 0x06054b50, End64Signature = 0x06064b50, Locator64Signature = 0x07064b50, RecordSignature = 0x02014b50;
    private const int EndSize = 22, RecordSize = 46;

    /// <summary>The number of records, or null with why the directory is refused.</summary>
    public static long? Count(Stream archive, long maxRecords, TimeSpan maxTime, out string problem)
    {
        var clock = Stopwatch.StartNew();
        long length = archive.Length;
        if (!TryFindStart(archive, length, out long start, out long declared, out problem)) return null;
        if (declared > maxRecords)
        {
            problem = $"its directory claims {declared} entries, more than the {maxRecords} a pack may hold";
            return null;
        }
        var buffered = new BufferedStream(archive, 64 * 1024);
        buffered.Position = start;
        Span<byte> record = stackalloc byte[RecordSize];
        long count = 0;
        while (true)
        {
            if (buffered.ReadAtLeast(record[..4], 4, throwOnEndOfStream: false) < 4 || BinaryPrimitives.ReadUInt32LittleEndian(record) != RecordSignature) break;
            if (buffered.ReadAtLeast(record[4..], RecordSize - 4, throwOnEndOfStream: false) < RecordSize - 4)
            {
                problem = "its directory ends inside an entry";
                return null;
            }
            if (++count > maxRecords)
            {
                problem = $"its directory holds more than the {maxRecords} entries a pack may hold";
                return null;
            }
            if ((count & 1023) == 0 && clock.Elapsed > maxTime)
            {
                problem = $"its directory took longer than {maxTime.TotalSeconds:0.#} s to read";
                return null;
            }
            int skip = BinaryPrimitives.ReadUInt16LittleEndian(record[28..]) + BinaryPrimitives.ReadUInt16LittleEndian(record[30..]) + BinaryPrimitives.ReadUInt16LittleEndian(record[32..]);
            if (buffered.Position + skip > length)
            {
                problem = "its directory ends inside an entry";
                return null;
            }
            buffered.Seek(skip, SeekOrigin.Current);
        }
        if (count != declared)
        {
            problem = $"its directory holds {count} entries where its end record says {declared}";
            return null;
        }
        problem = "";
        return count;
    }

    /// <summary>Where the directory starts and how many records its end record declares (the zip64 one where used).</summary>
    private static bool TryFindStart(Stream archive, long length, out long start, out long declared, out string problem)
    {
        start = declared = 0;
        // The end record is the last thing in the file, followed only by a comment of up to 65535 bytes.
        int tail = (int)Math.Min(length, EndSize + 65535);
        var bytes = new byte[tail];
        archive.Position = length - tail;
        archive.ReadExactly(bytes);
        int end = -1;
        for (int at = tail - EndSize; at >= 0; at--)
            if (BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(at)) == EndSignature) { end = at; break; }
        if (end < 0)
        {
            problem = "it has no zip directory";
            return false;
        }
        var record = bytes.AsSpan(end);
        declared = BinaryPrimitives.ReadUInt16LittleEndian(record[10..]);
        start = BinaryPrimitives.ReadUInt32LittleEndian(record[16..]);
        long endAt = length - tail + end;
        if (declared == 0xFFFF || start == 0xFFFFFFFF)
        {
            // A zip64 archive: the locator sits just before the end record and points at the zip64 end record.
            Span<byte> locator = stackalloc byte[20], end64 = stackalloc byte[56];
            if (endAt < 20 || !ReadAt(archive, endAt - 20, locator) || BinaryPrimitives.ReadUInt32LittleEndian(locator) != Locator64Signature)
            {
                problem = "its zip64 directory cannot be found";
                return false;
            }
            long end64At = BinaryPrimitives.ReadInt64LittleEndian(locator[8..]);
            if (end64At < 0 || end64At > endAt - 56 || !ReadAt(archive, end64At, end64) || BinaryPrimitives.ReadUInt32LittleEndian(end64) != End64Signature)
            {
                problem = "its zip64 directory cannot be found";
                return false;
            }
            declared = BinaryPrimitives.ReadInt64LittleEndian(end64[32..]);
            start = BinaryPrimitives.ReadInt64LittleEndian(end64[48..]);
            endAt = end64At;
        }
        if (declared < 0 || start < 0 || start > endAt)
        {
            problem = "its directory lies outside the file";
            return false;
        }
        problem = "";
        return true;
    }

    private static bool ReadAt(Stream stream, long at, Span<byte> into)
    {
        stream.Position = at;
        return stream.ReadAtLeast(into, into.Length, throwOnEndOfStream: false) == into.Length;
    }
}
