using System.Globalization;
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Tarn.Service.Hosting;

namespace Tarn.Service.Versions;

/// <summary>
/// Answers "Version?v=&amp;pf=&amp;pftype=" with the record of the platform, "null" for a platform the
/// publisher mapped to null, and the text "error" for anything else.
/// </summary>
internal sealed class VersionEndpoint(IVersionCatalog? catalog, string pathBase)
{
    private static readonly byte[] ErrorBody = "error"u8.ToArray();
    private static readonly byte[] NullBody = "null"u8.ToArray();

    public async Task AnswerAsync(ServiceExchange exchange)
    {
        HttpRequest request = exchange.Context.Request;
        exchange.Context.Response.Headers.CacheControl = "no-store";
        if (catalog is null)
        {
            exchange.Note = "no versions file";
        }
        else if (!TryGetSingle(request.Query, "v", out _) || !TryGetSingle(request.Query, "pf", out string platform)
            || !TryGetSingle(request.Query, "pftype", out string platformType)
            || !int.TryParse(platformType, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
        {
            exchange.Note = "missing or bad parameters";
        }
        else if (!catalog.TryGet(platform, out VersionRecord? record))
        {
            exchange.Note = $"no record for platform '{platform}'";
        }
        else
        {
            byte[] body = record is null ? NullBody : JsonSerializer.SerializeToUtf8Bytes(ResolveResUrl(record, request), VersionsFile.AnswerOptions);
            await exchange.SendBytesAsync(StatusCodes.Status200OK, "application/json; charset=utf-8", body);
            return;
        }

        await exchange.SendBytesAsync(StatusCodes.Status200OK, "text/plain; charset=utf-8", ErrorBody);
    }

    private static bool TryGetSingle(IQueryCollection query, string key, out string value)
    {
        value = query.TryGetValue(key, out var values) && values.Count == 1 ? values[0] ?? "" : "";
        return value.Length > 0;
    }

    // A relative content address lets a service on a system-assigned port point clients at itself.
    private VersionRecord ResolveResUrl(VersionRecord record, HttpRequest request)
    {
        string? resUrl = record.ResURL;
        if (resUrl is null || (!resUrl.StartsWith('/') && Uri.TryCreate(resUrl, UriKind.Absolute, out _)))
        {
            return record;
        }

        // An HTTP/1.0 request may come without a Host header: then the address it reached stands in.
        ConnectionInfo connection = request.HttpContext.Connection;
        string authority = request.Host.HasValue
            ? request.Host.Value!
            : new UriBuilder(request.Scheme, connection.LocalIpAddress?.ToString() ?? "localhost", connection.LocalPort).Uri.Authority;
        var requestBase = new Uri($"{request.Scheme}://{authority}{pathBase}/");
        return record with { ResURL = new Uri(requestBase, resUrl).AbsoluteUri };
    }
}
