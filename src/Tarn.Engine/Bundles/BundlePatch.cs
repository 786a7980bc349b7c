using ZstdSharp;
using ZstdSharp.Unsafe;

namespace Tarn.Engine.Bundles;

/// <summary>
/// A patch from one version of a file to the next: the new bytes compressed with zstd, with the old bytes as the
/// dictionary (its patch-from mode), so what the two share costs almost nothing.
/// </summary>
public static class BundlePatch
{
    /// <summary>A level that makes small patches of large files in a few seconds.</summary>
    public const int DefaultLevel = 19;

    public static byte[] Make(ReadOnlySpan<byte> from, ReadOnlySpan<byte> to, int level = DefaultLevel)
    {
        using var compressor = new Compressor(level);
        // The window must reach back over the whole old file for its matches to count.
        compressor.SetParameter(ZSTD_cParameter.ZSTD_c_windowLog, WindowLog(from.Length, to.Length));
        compressor.SetParameter(ZSTD_cParameter.ZSTD_c_enableLongDistanceMatching, 1);
        // The frame's checksum makes a damaged patch fail to apply rather than give other bytes.
        compressor.SetParameter(ZSTD_cParameter.ZSTD_c_checksumFlag, 1);
        compressor.LoadDictionary(from);
        return compressor.Wrap(to).ToArray();
    }

    /// <summary>
    /// Applies <paramref name="patch"/> to <paramref name="from"/>, filling <paramref name="to"/>, which must be exactly
    /// the new file's size; false, with the reason, for a patch that is damaged, is for other bytes, or gives another size.
    /// </summary>
    public static bool TryApply(ReadOnlySpan<byte> from, ReadOnlySpan<byte> patch, Span<byte> to, out string? problem)
    {
        try
        {
            using var decompressor = new Decompressor();
            // A patch may not ask for a window larger than the two files need, however it was made.
            decompressor.SetParameter(ZSTD_dParameter.ZSTD_d_windowLogMax, WindowLog(from.Length, to.Length));
            decompressor.LoadDictionary(from);
            if (!decompressor.TryUnwrap(patch, to, out var written))
            {
                problem = $"the patch gives more than the {to.Length} bytes the list names";
                return false;
            }
            problem = written == to.Length ? null : $"the patch gives {written} bytes where the list names {to.Length}";
            return problem is null;
        }
        catch (ZstdException e)
        {
            problem = "the patch cannot be applied: " + e.Message;
            return false;
        }
    }

    static int WindowLog(int fromLength, int toLength) =>
        Math.Clamp((int)Math.Ceiling(Math.Log2(Math.Max(Math.Max(fromLength, toLength), 1) + 1.0)), 10, 31);
}
