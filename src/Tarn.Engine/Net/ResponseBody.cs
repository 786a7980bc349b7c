using System.Buffers;

namespace Tarn.Engine.Net;

/// <summary>A growing byte buffer that a transfer reads straight into, with a size limit.</summary>
/// <remarks>
/// A body of declared length fills a buffer of exactly that length, which becomes the result as it is. The read that
/// finds the end of the stream goes into a small probe instead of a doubled buffer; should the server send more than
/// it declared, the probe's bytes are moved into a grown buffer and reading goes on. A pooled body rents its buffers
/// from the shared pool instead and hands them back in <see cref="Release"/>: its bytes are only lent to whoever
/// looks at them before that.
/// </remarks>
internal sealed class ResponseBody
{
    const int ProbeSize = 16;

    // A declared length is a hint, not a promise: never reserve more than this up front.
    const int LargestInitialCapacity = 16 * 1024 * 1024;
    const int ChunkSize = 64 * 1024;

    readonly long limit;
    readonly long declared;
    readonly bool pooled;
    byte[] buffer;
    byte[]? probe;
    bool probing;

    public ResponseBody(long? expectedLength, long? limit, bool pooled = false)
    {
        this.limit = limit ?? long.MaxValue;
        this.pooled = pooled;
        declared = expectedLength ?? -1;
        var initial = expectedLength is > 0 ? (int)Math.Min(Math.Min(expectedLength.Value, this.limit), LargestInitialCapacity) : ChunkSize;
        buffer = Allocate(Math.Max(initial, 1));
    }

    public int Count { get; private set; }

    /// <summary>True when the body has grown past the limit.</summary>
    public bool OverLimit => Count > limit;

    /// <summary>The bytes so far; a pooled body's stay valid until <see cref="Release"/>.</summary>
    public ReadOnlySpan<byte> Bytes => buffer.AsSpan(0, Count);

    /// <summary>Room for the next read; at most one byte past the limit, enough to tell that it was passed.</summary>
    public Memory<byte> NextChunk()
    {
        var allowed = limit == long.MaxValue ? long.MaxValue : limit - Count + 1;
        // A rented buffer is often longer than asked for: the end-of-stream read then needs no probe.
        if (Count == buffer.Length && Count == declared && !probing)
        {
            probing = true;
            probe ??= Allocate(ProbeSize);
            return probe.AsMemory(0, (int)Math.Min(ProbeSize, allowed));
        }
        probing = false;
        if (Count == buffer.Length)
        {
            GrowFor(1);
        }
        var room = (int)Math.Min(Math.Min(buffer.Length - Count, ChunkSize), allowed);
        return buffer.AsMemory(Count, room);
    }

    public void Advance(int read)
    {
        if (probing)
        {
            // More than the declared length: grow, and keep the probe's bytes.
            probing = false;
            GrowFor(read);
            probe.AsSpan(0, read).CopyTo(buffer.AsSpan(Count));
        }
        Count += read;
    }

    void GrowFor(int extra)
    {
        if (buffer.Length == Array.MaxLength) throw new InvalidDataException("The body is larger than a byte array can hold.");
        // Up to the declared length when it is still ahead (it may exceed the initial reservation), else doubling.
        var size = Count < declared ? Math.Min((long)buffer.Length * 2, declared) : (long)buffer.Length * 2;
        size = Math.Max(size, (long)Count + extra);
        var grown = Allocate((int)Math.Min(size, Array.MaxLength));
        buffer.AsSpan(0, Count).CopyTo(grown);
        if (pooled) ArrayPool<byte>.Shared.Return(buffer);
        buffer = grown;
    }

    /// <summary>The body as an array of its own length (a pooled body's bytes are copied out).</summary>
    public byte[] ToArray() => !pooled && Count == buffer.Length ? buffer : Bytes.ToArray();

    /// <summary>Hands a pooled body's buffers back; its bytes must not be looked at afterwards.</summary>
    public void Release()
    {
        if (!pooled) return;
        ArrayPool<byte>.Shared.Return(buffer);
        buffer = [];
        Count = 0;
        if (probe is not null) ArrayPool<byte>.Shared.Return(probe);
        probe = null;
    }

    byte[] Allocate(int length) => pooled ? ArrayPool<byte>.Shared.Rent(length) : new byte[length];
}
