/*
 * Turns an HTTP request into one answer and one log line. HandleAsync wraps the request in a
 * ServiceExchange, and DispatchAsync checks the method, extracts the name, picks the fault plan
 * for it and hands over to an endpoint, which replies through the exchange. Failures come back to
 * HandleAsync, which notes a lost connection, sends a 500 or cuts the connection. Concurrent
 * requests share the two endpoints, the injector and the stop token; what belongs to one request
 * lives in its exchange.
 */
using System.Diagnostics;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Tarn.Service.Content;
using Tarn.Service.Faults;
using Tarn.Service.Versions;

namespace Tarn.Service.Hosting;

/// <summary>
/// The one request handler of the service: "Version" goes to the version endpoint, every other name
/// to the published set. Every answer passes the current faults, and every request is logged.
/// </summary>
/// <remarks>
/// Names are taken from the raw request target and decoded exactly once here, so that encoded
/// separators and dot segments are judged as the file name they would become, never passed on.
/// </remarks>
internal sealed class ServiceRequestHandler
{
    public const string VersionName = "Version";

    private readonly VersionEndpoint versionEndpoint;
    private readonly ContentEndpoint contentEndpoint;
    private readonly Action<string>? log;
    /// <summary>
    /// Never reset, so once it is cancelled, requests that arrive later are aborted too, as soon as
    /// they register with it.
    /// </summary>
    private readonly CancellationTokenSource stopping = new();
    /// <summary>
    /// Volatile because the Faults setter swaps it while other threads start requests.
    /// </summary>
    private volatile FaultInjector injector;

    /// <param name="storedCatalog">The polled catalogue of <see cref="ServiceOptions.VersionsObject"/>; null reads <see cref="ServiceOptions.VersionsFile"/>.</param>
    public ServiceRequestHandler(ServiceOptions options, IVersionCatalog? storedCatalog = null)
    {
        // Must come before the version endpoint is built, which takes the normalised value.
        PathBase = NormalisePathBase(options.PathBase);
        contentEndpoint = new ContentEndpoint(options.ContentDirectory is { } directory ? new PublishedSet(directory) : null);
        // A stored catalogue wins: the versions file is then neither opened nor checked for
        // existence.
        versionEndpoint = new VersionEndpoint(storedCatalog ?? OpenCatalog(options.VersionsFile, options.Log), PathBase);
        log = options.Log;
        injector = new FaultInjector(options.Faults);
    }

    /// <summary>"" or the path base with a leading and no trailing "/".</summary>
    public string PathBase { get; }

    public FaultOptions Faults
    {
        get => injector.Options;
        set => injector = new FaultInjector(value);
    }

    /// <summary>Cuts every request in flight, so that delays and throttled bodies do not hold up a stop.</summary>
    public void AbortAll() => stopping.Cancel();

    public async Task HandleAsync(HttpContext context)
    {
        long started = Stopwatch.GetTimestamp();
        string target = context.Features.Get<IHttpRequestFeature>()?.RawTarget ?? context.Request.Path.ToString();
        // The injector is read once here, so a request keeps it to the end even if Faults is
        // replaced meanwhile.
        var exchange = new ServiceExchange(context, injector);
        using CancellationTokenRegistration onStop = stopping.Token.Register(static state => ((HttpContext)state!).Abort(), context);
        try
        {
            await DispatchAsync(exchange, target);
        }
        catch (Exception e) when (context.RequestAborted.IsCancellationRequested && e is OperationCanceledException or IOException)
        {
            exchange.Note = "connection gone";
        }
        catch (Exception e)
        {
            log?.Invoke($"ERROR {context.Request.Method} {target}: {e.GetType().Name}: {e.Message}");
            // Once the headers are out the status can't change, so cutting the connection is the
            // only way left to show the failure.
            if (context.Response.HasStarted)
            {
                context.Abort();
            }
            else
            {
                context.Response.Clear();
                // Drops the chosen faults, so this 500 goes out whole and unthrottled, and the log
                // line describes the emptied plan.
                exchange.Plan = default;
                await exchange.SendTextAsync(StatusCodes.Status500InternalServerError, "Internal Server Error");
            }
        }
        finally
        {
            log?.Invoke(exchange.FormatLogLine(target, Stopwatch.GetElapsedTime(started)));
        }
    }

    private async Task DispatchAsync(ServiceExchange exchange, string target)
    {
        HttpContext context = exchange.Context;
        // This 405 and the 404 below are sent before a plan exists, so no fault touches them.
        if (!HttpMethods.IsGet(context.Request.Method) && !HttpMethods.IsHead(context.Request.Method))
        {
            context.Response.Headers.Allow = "GET, HEAD";
            await exchange.SendTextAsync(StatusCodes.Status405MethodNotAllowed, "Method Not Allowed");
            return;
        }

        if (!TryGetName(target, out string name))
        {
            await exchange.SendTextAsync(StatusCodes.Status404NotFound, "Not Found");
            return;
        }

        exchange.Plan = exchange.Faults.Plan(name);
        if (exchange.Plan.Refuse)
        {
            exchange.Note = "refused";
            context.Abort();
            return;
        }

        if (exchange.Plan.Delay > TimeSpan.Zero)
        {
            // A client that leaves, or AbortAll, ends the wait with a cancellation, which
            // HandleAsync logs as "connection gone".
            await Task.Delay(exchange.Plan.Delay, context.RequestAborted);
        }

        // The plan stays in place, so truncation, corruption or throttling still applies to this
        // injected 500.
        if (exchange.Plan.ServerError)
        {
            await exchange.SendTextAsync(StatusCodes.Status500InternalServerError, "Internal Server Error");
        }
        else if (name == VersionName)
        {
            await versionEndpoint.AnswerAsync(exchange);
        }
        else
        {
            await contentEndpoint.AnswerAsync(exchange, name);
        }
    }

    private bool TryGetName(string target, out string name)
    {
        name = "";
        // The query is cut off before decoding, so an encoded question mark stays in the name:
        // "/a%3Fb?x=1" gives "a?b".
        int query = target.IndexOf('?', StringComparison.Ordinal);
        string rawPath = query < 0 ? target : target[..query];
        if (!rawPath.StartsWith('/'))
        {
            return false;
        }

        string path = Uri.UnescapeDataString(rawPath);
        // With the base "/tarn", "/tarn/a" gives "a", "/tarn/" is too short and "/tarnish/a" has
        // no slash after the base. The length test comes first because it also keeps the index in
        // range.
        if (path.Length <= PathBase.Length + 1 || !path.StartsWith(PathBase, StringComparison.Ordinal) || path[PathBase.Length] != '/')
        {
            return false;
        }

        name = path[(PathBase.Length + 1)..];
        return true;
    }

    private static VersionCatalog? OpenCatalog(string? versionsFile, Action<string>? log)
    {
        if (versionsFile is null)
        {
            return null;
        }

        // A missing file fails construction here; one that vanishes later only makes lookups fail.
        string fullPath = Path.GetFullPath(versionsFile);
        return File.Exists(fullPath)
            ? new VersionCatalog(fullPath, log)
            : throw new FileNotFoundException($"The versions file '{fullPath}' does not exist.", fullPath);
    }

    private static string NormalisePathBase(string? value)
    {
        // "tarn/" and "/tarn" both become "/tarn", while null, "" and "/" become "", which lets
        // TryGetName expect its slash right at PathBase.Length.
        string trimmed = (value ?? "").Trim('/');
        return trimmed.Length == 0 ? "" : "/" + trimmed;
    }
}
