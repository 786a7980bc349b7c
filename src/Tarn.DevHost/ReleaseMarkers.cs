/*
 * Writes a small PNG and a one-line text under a source folder, both computed from the version
 * number alone. Write is the entry point: it has the picture built in memory as raw RGBA rows,
 * compressed and wrapped in PNG chunks by hand, then saves each file over any earlier one. No
 * state is kept between calls.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Tarn.DevHost;

/// <summary>
/// Two small source files whose bytes depend on the resource version: a banner texture and a release note. They
/// make the published set differ from the packaged one in a texture bundle and a text bundle.
/// </summary>
public static class ReleaseMarkers
{
    public const string BannerPath = "Textures/Release/Banner.png";
    public const string NotePath = "Data/Release/Note.txt";
    public const string BannerBundle = "textures/release/banner.png.kessel";
    public const string NoteBundle = "data/release/note.txt.kessel";
    const int BannerSize = 32;

    public static void Write(string sourceRoot, int resourceVersion)
    {
        WriteFile(Path.Combine(sourceRoot, BannerPath), BannerPng(resourceVersion));
        WriteFile(Path.Combine(sourceRoot, NotePath), Encoding.UTF8.GetBytes($"Release note of resource version {resourceVersion}.\n"));
    }

    static void WriteFile(string path, byte[] data)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, data);
    }

    /// <summary>A square in a colour of its own for each version.</summary>
    static byte[] BannerPng(int version)
    {
        // Keeps only the fraction: versions 1, 2 and 3 give about 0.37, 0.74 and 0.11, so
        // neighbours differ clearly.
        var hue = version * 0.37f % 1f;
        var (r, g, b) = HueToRgb(hue);
        // Each row starts with a filter byte, left 0 for "no filter", so a row takes 1 + 32 * 4 =
        // 129 bytes.
        var raw = new byte[BannerSize * (1 + BannerSize * 4)];
        for (var y = 0; y < BannerSize; y++)
        {
            var row = y * (1 + BannerSize * 4);
            for (var x = 0; x < BannerSize; x++)
            {
                var i = row + 1 + x * 4;
                var edge = x == 0 || y == 0 || x == BannerSize - 1 || y == BannerSize - 1;
                raw[i] = edge ? (byte)255 : r;
                raw[i + 1] = edge ? (byte)255 : g;
                raw[i + 2] = edge ? (byte)255 : b;
                raw[i + 3] = 255;
            }
        }
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, BannerSize);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), BannerSize);
        header[8] = 8; // bit depth
        header[9] = 6; // RGBA
        Chunk(png, "IHDR", header);
        using (var compressed = new MemoryStream())
        {
            // Disposing the ZLibStream writes the last block and checksum, so it must end before
            // ToArray.
            using (var z = new ZLibStream(compressed, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(raw);
            Chunk(png, "IDAT", compressed.ToArray());
        }
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// The length counts the data only, while the checksum covers type and data.
    /// </summary>
    static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        png.Write(number);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        png.Write(typeBytes);
        png.Write(data);
        BinaryPrimitives.WriteUInt32BigEndian(number, Crc32(Crc32(uint.MaxValue, typeBytes), data) ^ uint.MaxValue);
        png.Write(number);
    }

    /// <summary>
    /// Carries a running value, so calls can be chained; the caller supplies the starting ones and
    /// the final inversion.
    /// </summary>
    static uint Crc32(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return crc;
    }

    static (byte R, byte G, byte B) HueToRgb(float hue)
    {
        // Hue 0 gives channels 1, 0, 0 and so (240, 40, 40); the 40 to 240 range stays distinct
        // from the white border.
        float Channel(float shift) => Math.Clamp(Math.Abs((hue * 6 + shift) % 6 - 3) - 1, 0, 1);
        return ((byte)(Channel(0) * 200 + 40), (byte)(Channel(4) * 200 + 40), (byte)(Channel(2) * 200 + 40));
    }
}
