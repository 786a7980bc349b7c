using Tarn.Engine.Net;

namespace Tarn.Engine.Tests.Net;

public class ResponseBodyTests
{
    /// <summary>Reads <paramref name="source"/> into a body the way a transfer does, in reads of at most 7,000 bytes.</summary>
    static byte[] ReadAll(byte[] source, long? declared)
    {
        var body = new ResponseBody(declared, limit: null);
        var position = 0;
        while (true)
        {
            var chunk = body.NextChunk();
            var n = Math.Min(Math.Min(chunk.Length, source.Length - position), 7000);
            if (n == 0) return body.ToArray();
            source.AsSpan(position, n).CopyTo(chunk.Span);
            position += n;
            body.Advance(n);
        }
    }

    [Theory]
    [InlineData(1_000_000, 1_000_000L)] // as declared
    [InlineData(25, 10L)]               // more than declared (a file that grew while it was read)
    [InlineData(5, 10L)]                // less than declared
    [InlineData(70_000, null)]          // no length declared
    [InlineData(0, 0L)]
    public void EveryByteArrives_InOrder(int actual, long? declared)
    {
        var source = new byte[actual];
        new Random(actual).NextBytes(source);
        Assert.Equal(source, ReadAll(source, declared));
    }

    [Fact]
    public void ADeclaredLength_IsReadIntoOneArrayOfExactlyThatLength()
    {
        var source = new byte[1 << 20];
        new Random(1).NextBytes(source);
        ReadAll(source, source.Length); // warm up
        var before = GC.GetAllocatedBytesForCurrentThread();
        var result = ReadAll(source, source.Length);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(source.Length, result.Length);
        Assert.InRange(allocated, source.Length, source.Length + 1024);
    }
}
