/*
 * Checks ZipUtils by round trips over one repeatable sample and by feeding it cut or altered
 * streams, which must end in InvalidDataException.
 */
namespace Tarn.Framework.Tests.Update;

public sealed class ZipUtilsTests
{
    /// <summary>
    /// The fixed seed gives the same bytes on every call, so a test may compare against a second
    /// Sample().
    /// </summary>
    static byte[] Sample()
    {
        var data = new byte[50_000];
        new Random(7).NextBytes(data);
        for (var i = 0; i < data.Length; i += 3) data[i] = 0;
        return data;
    }

    [Fact]
    public void CompressThenDecompress_GivesTheInputBack()
    {
        var data = Sample();
        var packed = ZipUtils.Compress(data);
        Assert.Equal(0x78, packed[0]);
        // A zlib header read as a big-endian number is a multiple of 31: 0x78 0x9C is 30876, which
        // is 31 * 996.
        Assert.Equal(0, (packed[0] * 256 + packed[1]) % 31);
        Assert.Equal(data, ZipUtils.Decompress(packed));
        Assert.Empty(ZipUtils.Decompress(ZipUtils.Compress([])));
    }

    [Fact]
    public void Decompress_ReadsAStreamAtAnOffset()
    {
        var packed = ZipUtils.Compress(Sample());
        var framed = new byte[packed.Length + 10];
        // Seven bytes lie before the stream and three after it.
        packed.CopyTo(framed, 7);
        Assert.Equal(Sample(), ZipUtils.Decompress(framed, 7, packed.Length));
    }

    [Fact]
    public void Decompress_OfAnEmptyArray_ReturnsTheSameArray()
    {
        var empty = Array.Empty<byte>();
        Assert.Same(empty, ZipUtils.Decompress(empty));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(100)]
    [InlineData(-10)]
    public void Decompress_OfAStreamCutShort_FailsInsteadOfReturningPartData(int keep)
    {
        var packed = ZipUtils.Compress(Sample());
        // A negative keep counts from the end: -10 drops the last ten bytes, among them the
        // four-byte checksum.
        var length = keep > 0 ? keep : packed.Length + keep;
        Assert.Throws<InvalidDataException>(() => ZipUtils.Decompress(packed, 0, length));
    }

    [Fact]
    public void Decompress_OfDamagedData_Fails()
    {
        var packed = ZipUtils.Compress(Sample());
        packed[packed.Length / 2] ^= 0x5A;
        Assert.Throws<InvalidDataException>(() => ZipUtils.Decompress(packed));
    }
}
