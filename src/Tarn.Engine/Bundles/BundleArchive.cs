using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using System.Runtime.InteropServices;
using System.Text;

namespace Tarn.Engine.Bundles;

/// <summary>
/// The ZIP archive of a bundle, read in place from its bytes: the central directory at open, an entry's data
/// (stored or deflated, CRC-checked) when it is asked for. Opening costs a walk over the directory and nothing else.
/// </summary>
/// <remarks>
/// Only what bundle archives use is read: one disk, stored and deflated entries, no encryption, no ZIP64 (a bundle
/// entry is below 2 GB). Everything else, and every size or offset that points outside the bytes, is refused with
/// <see cref="InvalidDataException"/> naming the fault.
/// </remarks>
internal sealed class BundleArchive
{
    const uint EndSignature = 0x06054b50;
    const uint DirectorySignature = 0x02014b50;
    const uint LocalSignature = 0x04034b50;
    const int EndSize = 22;
    const int DirectoryHeaderSize = 46;
    const int LocalHeaderSize = 30;
    const ushort Stored = 0, Deflated = 8;

    readonly byte[] bytes;

    BundleArchive(byte[] bytes, Entry[] entries)
    {
        this.bytes = bytes;
        Entries = entries;
    }

    /// <summary>One entry as the central directory lists it.</summary>
    internal readonly record struct Entry(string Name, ushort Method, uint Crc32, int CompressedLength, int Length, int LocalHeaderOffset);

    public IReadOnlyList<Entry> Entries { get; }

    /// <summary>Reads the central directory; throws <see cref="InvalidDataException"/> when the bytes are no archive of this kind.</summary>
    public static BundleArchive Open(byte[] bytes)
    {
        var span = bytes.AsSpan();
        var end = FindEnd(span);
        var count = BinaryPrimitives.ReadUInt16LittleEndian(span[(end + 10)..]);
        var directorySize = BinaryPrimitives.ReadUInt32LittleEndian(span[(end + 12)..]);
        var directoryOffset = BinaryPrimitives.ReadUInt32LittleEndian(span[(end + 16)..]);
        if (BinaryPrimitives.ReadUInt16LittleEndian(span[(end + 4)..]) != 0 || BinaryPrimitives.ReadUInt16LittleEndian(span[(end + 8)..]) != count)
            throw new InvalidDataException("the archive spans several disks");
        if (count == 0xFFFF || directoryOffset == 0xFFFFFFFF) throw new InvalidDataException("ZIP64 archives are not read");
        if ((long)directoryOffset + directorySize > end) throw new InvalidDataException("the central directory lies outside the archive");

        var entries = new Entry[count];
        var at = (int)directoryOffset;
        for (var i = 0; i < count; i++)
        {
            if (at + DirectoryHeaderSize > end || BinaryPrimitives.ReadUInt32LittleEndian(span[at..]) != DirectorySignature)
                throw new InvalidDataException($"central directory record {i} is cut short or damaged");
            var flags = BinaryPrimitives.ReadUInt16LittleEndian(span[(at + 8)..]);
            var method = BinaryPrimitives.ReadUInt16LittleEndian(span[(at + 10)..]);
            var crc = BinaryPrimitives.ReadUInt32LittleEndian(span[(at + 16)..]);
            var compressed = BinaryPrimitives.ReadUInt32LittleEndian(span[(at + 20)..]);
            var length = BinaryPrimitives.ReadUInt32LittleEndian(span[(at + 24)..]);
            var nameLength = BinaryPrimitives.ReadUInt16LittleEndian(span[(at + 28)..]);
            var extraLength = BinaryPrimitives.ReadUInt16LittleEndian(span[(at + 30)..]);
            var commentLength = BinaryPrimitives.ReadUInt16LittleEndian(span[(at + 32)..]);
            var local = BinaryPrimitives.ReadUInt32LittleEndian(span[(at + 42)..]);
            var next = at + DirectoryHeaderSize + nameLength + extraLength + commentLength;
            if (next > end) throw new InvalidDataException($"central directory record {i} is cut short");
            var name = Encoding.UTF8.GetString(span.Slice(at + DirectoryHeaderSize, nameLength));
            if ((flags & 1) != 0) throw new InvalidDataException($"entry '{name}' is encrypted");
            if (method is not (Stored or Deflated)) throw new InvalidDataException($"entry '{name}' uses compression method {method}, not stored or deflate");
            if (compressed > int.MaxValue || length > int.MaxValue) throw new InvalidDataException($"entry '{name}' is larger than 2 GB");
            if (local >= directoryOffset) throw new InvalidDataException($"entry '{name}' points outside the archive's data");
            entries[i] = new Entry(name, method, crc, (int)compressed, (int)length, (int)local);
            at = next;
        }
        return new BundleArchive(bytes, entries);
    }

    /// <summary>The entry's data, decompressed and checked against its CRC-32; throws <see cref="InvalidDataException"/> when damaged.</summary>
    public byte[] Read(in Entry entry)
    {
        // Both ways below give an array of exactly the entry's bytes; hand it out as it is.
        var data = Read(entry, copyStored: true);
        return MemoryMarshal.TryGetArray(data, out var whole) && whole.Offset == 0 && whole.Count == whole.Array!.Length ? whole.Array : data.ToArray();
    }

    /// <summary>
    /// The entry's data, checked like <see cref="Read(in Entry)"/>; a stored entry comes as a slice of the archive's
    /// own bytes (no copy), for data that is only read once, such as the table.
    /// </summary>
    public ReadOnlyMemory<byte> ReadInPlace(in Entry entry) => Read(entry, copyStored: false);

    ReadOnlyMemory<byte> Read(in Entry entry, bool copyStored)
    {
        var span = bytes.AsSpan();
        var at = entry.LocalHeaderOffset;
        if (at + LocalHeaderSize > span.Length || BinaryPrimitives.ReadUInt32LittleEndian(span[at..]) != LocalSignature)
            throw new InvalidDataException($"entry '{entry.Name}' has no local header");
        var dataStart = (long)at + LocalHeaderSize + BinaryPrimitives.ReadUInt16LittleEndian(span[(at + 26)..]) + BinaryPrimitives.ReadUInt16LittleEndian(span[(at + 28)..]);
        if (dataStart + entry.CompressedLength > span.Length) throw new InvalidDataException($"entry '{entry.Name}' is cut short");
        var stored = bytes.AsMemory((int)dataStart, entry.CompressedLength);
        ReadOnlyMemory<byte> data;
        if (entry.Method == Stored)
        {
            if (entry.CompressedLength != entry.Length) throw new InvalidDataException($"stored entry '{entry.Name}' declares {entry.Length} bytes but holds {entry.CompressedLength}");
            data = copyStored ? stored.ToArray() : stored;
        }
        else
        {
            var inflated = new byte[entry.Length];
            data = inflated;
            using var inflater = new DeflateStream(new MemoryStream(bytes, (int)dataStart, entry.CompressedLength, writable: false), CompressionMode.Decompress);
            try
            {
                inflater.ReadExactly(inflated);
            }
            catch (EndOfStreamException)
            {
                throw new InvalidDataException($"entry '{entry.Name}' holds less data than its header declares");
            }
            if (inflater.ReadByte() != -1) throw new InvalidDataException($"entry '{entry.Name}' holds more data than its header declares");
        }
        // The archive format has checksums, but nothing compares them unless it is done here: a flipped byte must not reach a decoder.
        if (Crc32.HashToUInt32(data.Span) != entry.Crc32) throw new InvalidDataException($"entry '{entry.Name}' fails its CRC-32 check");
        return data;
    }

    static int FindEnd(ReadOnlySpan<byte> span)
    {
        // The end record is the last thing in the archive, followed only by a comment of up to 65,535 bytes.
        var lowest = Math.Max(0, span.Length - EndSize - ushort.MaxValue);
        for (var at = span.Length - EndSize; at >= lowest; at--)
        {
            if (BinaryPrimitives.ReadUInt32LittleEndian(span[at..]) == EndSignature
                && at + EndSize + BinaryPrimitives.ReadUInt16LittleEndian(span[(at + 20)..]) == span.Length)
                return at;
        }
        throw new InvalidDataException("it has no end-of-archive record (not a ZIP archive, or cut short)");
    }
}
