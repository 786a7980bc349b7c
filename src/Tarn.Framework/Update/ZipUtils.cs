using Tarn.Engine.Storage;

/// <summary>Packs and unpacks byte arrays in the zlib format (deflate with the zlib header and Adler-32 trailer).</summary>
/// <remarks>The content builder packs the configuration database with the same <see cref="ZlibPack"/>.</remarks>
public static class ZipUtils
{
    /// <summary>A zlib stream of the content at the best compression level.</summary>
    public static byte[] Compress(byte[] content) => ZlibPack.Pack(content);

    public static byte[] Decompress(byte[] content) => content is null || content.Length == 0 ? content! : Decompress(content, 0, content.Length);

    /// <summary>Unpacks the zlib stream found at <paramref name="offset"/>, <paramref name="count"/> bytes long.</summary>
    /// <exception cref="InvalidDataException">The stream is damaged or ends before it is complete.</exception>
    public static byte[] Decompress(byte[] content, int offset, int count) =>
        content is null || content.Length == 0 ? content! : ZlibPack.Unpack(content, offset, count);
}
