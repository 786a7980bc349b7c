/*
 * Answers a request for a published file: PublishedSet turns the name into a path, ByteRange reads
 * the Range header against the opened file's length, and the exchange sends the whole file or the
 * part asked for. A step that fails sends its own status and returns, so the code after it can
 * rely on a resolved path and an open stream.
 */
using Microsoft.AspNetCore.Http;
using Tarn.Service.Hosting;

namespace Tarn.Service.Content;

/// <summary>
/// Serves a file of the published set by its relative name, with its Content-Length; a request for one range of
/// bytes ("Range: bytes=N-" or "bytes=N-M") gets that part as a 206 answer, unless the plan ignores ranges.
/// </summary>
internal sealed class ContentEndpoint(PublishedSet? content)
{
    public async Task AnswerAsync(ServiceExchange exchange, string name)
    {
        if (content is null)
        {
            exchange.Note = "no published set";
            await exchange.SendTextAsync(StatusCodes.Status404NotFound, "Not Found");
            return;
        }

        if (!content.TryResolve(name, out string path, out string reason))
        {
            exchange.Note = "refused name: " + reason;
            await exchange.SendTextAsync(StatusCodes.Status400BadRequest, "Bad Request");
            return;
        }

        // Opening doubles as the existence test, so a file deleted after its name was resolved
        // still ends in a 404. A folder's name raises UnauthorizedAccessException, hence the
        // Directory.Exists test; a file that access rights keep closed is not caught here.
        FileStream file;
        try
        {
            // Shared for writing and deleting, so a publisher can replace files while they are served.
            file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.Asynchronous | FileOptions.SequentialScan);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException || (e is UnauthorizedAccessException && Directory.Exists(path)))
        {
            await exchange.SendTextAsync(StatusCodes.Status404NotFound, "Not Found");
            return;
        }

        await using (file)
        {
            // Read once, so the range check, the headers and the byte count agree even if a
            // publisher changes the file meanwhile.
            long length = file.Length;
            exchange.Context.Response.Headers.AcceptRanges = "bytes";
            // A missing header becomes an empty string, which Parse treats like null: no range,
            // whole file.
            string? asked = exchange.Plan.IgnoreRange ? null : exchange.Context.Request.Headers.Range.ToString();
            switch (ByteRange.Parse(asked, length))
            {
                // Must stay ahead of the next case, whose pattern matches any range that is not
                // null.
                case { Satisfiable: false }:
                    exchange.Context.Response.Headers.ContentRange = $"bytes */{length}";
                    await exchange.SendTextAsync(StatusCodes.Status416RangeNotSatisfiable, "Range Not Satisfiable");
                    break;
                case { } range:
                    exchange.Context.Response.Headers.ContentRange = $"bytes {range.From}-{range.To}/{length}";
                    file.Position = range.From;
                    // Both ends are included, hence the + 1: "bytes=10-19" of a 100-byte file
                    // sends 10 bytes as "bytes 10-19/100".
                    await exchange.SendStreamAsync(StatusCodes.Status206PartialContent, ContentTypeOf(name), file, range.To - range.From + 1);
                    break;
                default:
                    await exchange.SendStreamAsync(StatusCodes.Status200OK, ContentTypeOf(name), file, length);
                    break;
            }
        }
    }

    private static string ContentTypeOf(string name) => Path.GetExtension(name).ToLowerInvariant() switch
    {
        ".txt" => "text/plain; charset=utf-8",
        ".json" => "application/json; charset=utf-8",
        _ => "application/octet-stream",
    };
}
