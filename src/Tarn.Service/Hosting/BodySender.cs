using System.Buffers;
using System.Diagnostics;
using Microsoft.AspNetCore.Http;
using Tarn.Service.Faults;

namespace Tarn.Service.Hosting;

/// <summary>
/// Sends an answer body with its full Content-Length, applying the body faults of the request's plan:
/// truncation (part of the body, then the connection is closed), corruption (bytes flipped in place),
/// throttling (a byte rate) and a drip (one byte at a time at a byte rate; the slower of the two rates wins).
/// </summary>
internal static class BodySender
{
    private const int BufferSize = 64 * 1024;

    /// <summary>Sends <paramref name="body"/> and returns the count of body bytes written.</summary>
    public static async Task<long> SendAsync(HttpContext context, Stream body, long length, FaultPlan plan, FaultInjector injector)
    {
        HttpResponse response = context.Response;
        response.ContentLength = length;
        if (HttpMethods.IsHead(context.Request.Method))
        {
            return 0;
        }

        CancellationToken aborted = context.RequestAborted;
        long limit = plan.Truncate?.BytesToSend(length) ?? length;
        bool truncated = limit < length;
        long[] flips = plan.CorruptBytes > 0 ? injector.PickPositions(plan.CorruptBytes, limit) : [];
        int rate = plan.DripBytesPerSecond > 0 && (plan.ThrottleBytesPerSecond == 0 || plan.DripBytesPerSecond < plan.ThrottleBytesPerSecond)
            ? plan.DripBytesPerSecond
            : plan.ThrottleBytesPerSecond;
        int chunkSize = plan.DripBytesPerSecond > 0 ? 1 : rate > 0 ? Math.Clamp(rate / 10, 1, BufferSize) : BufferSize;
        if (plan.DripBytesPerSecond > 0)
        {
            // The head goes out at once: the client sees an answer that is coming, only slowly.
            await response.StartAsync(aborted);
            await response.Body.FlushAsync(aborted);
        }

        byte[] buffer = ArrayPool<byte>.Shared.Rent(chunkSize);
        try
        {
            long sent = 0;
            int nextFlip = 0;
            long started = Stopwatch.GetTimestamp();
            while (sent < limit)
            {
                int wanted = (int)Math.Min(chunkSize, limit - sent);
                int read = await body.ReadAsync(buffer.AsMemory(0, wanted), aborted);
                if (read == 0)
                {
                    throw new IOException($"The body ended after {sent} of {length} bytes (was the file changed while being sent?).");
                }

                while (nextFlip < flips.Length && flips[nextFlip] < sent + read)
                {
                    buffer[flips[nextFlip] - sent] ^= 0xFF;
                    nextFlip++;
                }

                await response.Body.WriteAsync(buffer.AsMemory(0, read), aborted);
                sent += read;

                if (rate > 0)
                {
                    if (plan.DripBytesPerSecond > 0)
                    {
                        await response.Body.FlushAsync(aborted);
                    }

                    TimeSpan due = TimeSpan.FromSeconds((double)sent / rate);
                    TimeSpan wait = due - Stopwatch.GetElapsedTime(started);
                    if (wait > TimeSpan.Zero)
                    {
                        await Task.Delay(wait, aborted);
                    }
                }
            }

            if (truncated)
            {
                // Kestrel ends a response shorter than its Content-Length by closing the connection
                // (not with a reset), so the client gets the headers and the partial body, then the end.
                await response.Body.FlushAsync(aborted);
            }

            return sent;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }
}
