using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Tarn.Service.Content;
using Tarn.Service.Faults;
using Tarn.Service.Versions;

namespace Tarn.Service.Hosting;

/// <summary>
/// The one request handler of the service: "Version" answers from the versions file, every other
/// name is a file of the published set. Every answer passes the current faults.
/// </summary>
/// <remarks>
/// Names are taken from the raw request target and decoded exactly once here, so that encoded
/// separators and dot segments are judged as the file name they would become, never passed on.
/// </remarks>
internal sealed class ServiceRequestHandler
{
    public const string VersionName = "Version";

    private static readonly byte[] ErrorBody = "error"u8.ToArray();
    private static readonly byte[] NullBody = "null"u8.ToArray();

    private readonly PublishedSet? content;
    private readonly VersionCatalog? versions;
    private readonly string pathBase;
    private readonly Action<string>? log;
    private readonly CancellationTokenSource stopping = new();
    private volatile FaultInjector injector;

    public ServiceRequestHandler(ServiceOptions options)
    {
        content = options.ContentDirectory is { } directory ? new PublishedSet(directory) : null;
        if (options.VersionsFile is { } versionsFile)
        {
            string fullPath = Path.GetFullPath(versionsFile);
            if (!File.Exists(fullPath))
            {
                throw new FileNotFoundException($"The versions file '{fullPath}' does not exist.", fullPath);
            }

            versions = new VersionCatalog(fullPath, options.Log);
        }

        pathBase = NormalisePathBase(options.PathBase);
        log = options.Log;
        injector = new FaultInjector(options.Faults);
    }

    public string PathBase => pathBase;

    public FaultOptions Faults
    {
        get => injector.Options;
        set => injector = new FaultInjector(value);
    }

    /// <summary>
    /// Cuts every request in flight, so that delays and throttled bodies do not hold up a stop.
    /// </summary>
    public void AbortAll() => stopping.Cancel();

    public static string NormalisePathBase(string? value)
    {
        string trimmed = (value ?? "").Trim('/');
        return trimmed.Length == 0 ? "" : "/" + trimmed;
    }

    public async Task HandleAsync(HttpContext context)
    {
        long started = Stopwatch.GetTimestamp();
        string target = context.Features.Get<IHttpRequestFeature>()?.RawTarget ?? context.Request.Path.ToString();
        var outcome = new Outcome();
        FaultInjector faults = injector;
        FaultPlan plan = default;
        using CancellationTokenRegistration onStop = stopping.Token.Register(static state => ((HttpContext)state!).Abort(), context);
        try
        {
            if (!HttpMethods.IsGet(context.Request.Method) && !HttpMethods.IsHead(context.Request.Method))
            {
                context.Response.Headers.Allow = "GET, HEAD";
                await SendTextAsync(context, StatusCodes.Status405MethodNotAllowed, "Method Not Allowed", default, faults, outcome);
                return;
            }

            if (!TryGetName(target, out string name))
            {
                await SendTextAsync(context, StatusCodes.Status404NotFound, "Not Found", default, faults, outcome);
                return;
            }

            plan = faults.Plan(name);
            if (plan.Refuse)
            {
                outcome.Note = "refused";
                context.Abort();
                return;
            }

            if (plan.Delay > TimeSpan.Zero)
            {
                await Task.Delay(plan.Delay, context.RequestAborted);
            }

            if (plan.ServerError)
            {
                await SendTextAsync(context, StatusCodes.Status500InternalServerError, "Internal Server Error", plan, faults, outcome);
            }
            else if (name == VersionName)
            {
                await AnswerVersionAsync(context, plan, faults, outcome);
            }
            else
            {
                await AnswerFileAsync(context, name, plan, faults, outcome);
            }
        }
        catch (Exception e) when (context.RequestAborted.IsCancellationRequested && e is OperationCanceledException or IOException)
        {
            outcome.Note = "client gone";
        }
        catch (Exception e)
        {
            log?.Invoke($"ERROR {context.Request.Method} {target}: {e.GetType().Name}: {e.Message}");
            if (context.Response.HasStarted)
            {
                context.Abort();
            }
            else
            {
                context.Response.Clear();
                await SendTextAsync(context, StatusCodes.Status500InternalServerError, "Internal Server Error", default, faults, outcome);
            }
        }
        finally
        {
            log?.Invoke(FormatLogLine(context, target, outcome, plan, Stopwatch.GetElapsedTime(started)));
        }
    }

    private bool TryGetName(string target, out string name)
    {
        name = "";
        int query = target.IndexOf('?', StringComparison.Ordinal);
        string rawPath = query < 0 ? target : target[..query];
        if (!rawPath.StartsWith('/'))
        {
            return false;
        }

        string path = Uri.UnescapeDataString(rawPath);
        if (path.Length <= pathBase.Length + 1 || !path.StartsWith(pathBase, StringComparison.Ordinal) || path[pathBase.Length] != '/')
        {
            return false;
        }

        name = path[(pathBase.Length + 1)..];
        return true;
    }

    private async Task AnswerVersionAsync(HttpContext context, FaultPlan plan, FaultInjector faults, Outcome outcome)
    {
        context.Response.Headers.CacheControl = "no-store";
        IQueryCollection query = context.Request.Query;
        if (versions is null)
        {
            outcome.Note = "no versions file";
        }
        else if (!TryGetSingle(query, "v", out _) || !TryGetSingle(query, "pf", out string platform)
            || !TryGetSingle(query, "pftype", out string platformType)
            || !int.TryParse(platformType, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
        {
            outcome.Note = "missing or bad parameters";
        }
        else if (!versions.TryGet(platform, out VersionRecord? record))
        {
            outcome.Note = $"no record for platform '{platform}'";
        }
        else
        {
            byte[] body = record is null ? NullBody : JsonSerializer.SerializeToUtf8Bytes(ResolveResUrl(record, context.Request), VersionsFile.AnswerOptions);
            await SendBytesAsync(context, StatusCodes.Status200OK, "application/json; charset=utf-8", body, plan, faults, outcome);
            return;
        }

        await SendBytesAsync(context, StatusCodes.Status200OK, "text/plain; charset=utf-8", ErrorBody, plan, faults, outcome);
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

        var requestBase = new Uri($"{request.Scheme}://{request.Host}{pathBase}/");
        return record with { ResURL = new Uri(requestBase, resUrl).AbsoluteUri };
    }

    private async Task AnswerFileAsync(HttpContext context, string name, FaultPlan plan, FaultInjector faults, Outcome outcome)
    {
        if (content is null)
        {
            outcome.Note = "no published set";
            await SendTextAsync(context, StatusCodes.Status404NotFound, "Not Found", plan, faults, outcome);
            return;
        }

        if (!content.TryResolve(name, out string path, out string reason))
        {
            outcome.Note = "refused name: " + reason;
            await SendTextAsync(context, StatusCodes.Status400BadRequest, "Bad Request", plan, faults, outcome);
            return;
        }

        FileStream file;
        try
        {
            file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.Asynchronous | FileOptions.SequentialScan);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException || (e is UnauthorizedAccessException && Directory.Exists(path)))
        {
            await SendTextAsync(context, StatusCodes.Status404NotFound, "Not Found", plan, faults, outcome);
            return;
        }

        await using (file)
        {
            context.Response.StatusCode = StatusCodes.Status200OK;
            context.Response.ContentType = ContentTypeOf(name);
            outcome.Status = StatusCodes.Status200OK;
            outcome.Declared = file.Length;
            outcome.Sent = await BodySender.SendAsync(context, file, file.Length, plan, faults);
        }
    }

    private static string ContentTypeOf(string name) => Path.GetExtension(name).ToLowerInvariant() switch
    {
        ".txt" => "text/plain; charset=utf-8",
        ".json" => "application/json; charset=utf-8",
        _ => "application/octet-stream",
    };

    private static Task SendTextAsync(HttpContext context, int status, string text, FaultPlan plan, FaultInjector faults, Outcome outcome) =>
        SendBytesAsync(context, status, "text/plain; charset=utf-8", Encoding.UTF8.GetBytes(text), plan, faults, outcome);

    private static async Task SendBytesAsync(HttpContext context, int status, string contentType, byte[] body, FaultPlan plan, FaultInjector faults, Outcome outcome)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = contentType;
        outcome.Status = status;
        outcome.Declared = body.Length;
        using var stream = new MemoryStream(body, writable: false);
        outcome.Sent = await BodySender.SendAsync(context, stream, body.Length, plan, faults);
    }

    private static string FormatLogLine(HttpContext context, string target, Outcome outcome, FaultPlan plan, TimeSpan elapsed)
    {
        string status = outcome.Status == 0 ? "-" : outcome.Status.ToString(CultureInfo.InvariantCulture);
        string note = outcome.Note is null ? "" : " (" + outcome.Note + ")";
        return string.Create(
            CultureInfo.InvariantCulture,
            $"{context.Request.Method} {target} {status} {outcome.Sent}/{outcome.Declared}B {elapsed.TotalMilliseconds:0}ms{plan.Describe()}{note}");
    }

    private sealed class Outcome
    {
        public int Status { get; set; }

        public long Sent { get; set; }

        public long Declared { get; set; }

        public string? Note { get; set; }
    }
}
