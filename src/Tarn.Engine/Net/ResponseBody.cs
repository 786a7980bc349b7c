namespace Tarn.Engine.Net;

/// <summary>A growing byte buffer that a transfer reads straight into, with a size limit.</summary>
internal sealed class ResponseBody
{
    // A declared length is a hint, not a promise: never reserve more than this up front.
    const int LargestInitialCapacity = 16 * 1024 * 1024;
    const int ChunkSize = 64 * 1024;

    readonly long limit;
    byte[] buffer;

    public ResponseBody(long? expectedLength, long? limit)
    {
        this.limit = limit ?? long.MaxValue;
        var initial = expectedLength is > 0 ? (int)Math.Min(Math.Min(expectedLength.Value, this.limit), LargestInitialCapacity) : ChunkSize;
        buffer = new byte[Math.Max(initial, 1)];
    }

    public int Count { get; private set; }

    /// <summary>True when the body has grown past the limit.</summary>
    public bool OverLimit => Count > limit;

    /// <summary>Room for the next read; at most one byte past the limit, enough to tell that it was passed.</summary>
    public Memory<byte> NextChunk()
    {
        var allowed = limit == long.MaxValue ? long.MaxValue : limit - Count + 1;
        if (Count == buffer.Length)
        {
            if (buffer.Length == Array.MaxLength) throw new InvalidDataException("The body is larger than a byte array can hold.");
            Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, Array.MaxLength));
        }
        var room = (int)Math.Min(Math.Min(buffer.Length - Count, ChunkSize), allowed);
        return buffer.AsMemory(Count, room);
    }

    public void Advance(int read) => Count += read;

    public byte[] ToArray() => Count == buffer.Length ? buffer : buffer.AsSpan(0, Count).ToArray();
}
