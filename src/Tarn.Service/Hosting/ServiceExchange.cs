using System.Globalization;
using System.Text;
using Microsoft.AspNetCore.Http;
using Tarn.Service.Faults;

namespace Tarn.Service.Hosting;

/// <summary>
/// One request on its way through the service: its faults, the answer sent through them, and what
/// the request log line reports.
/// </summary>
internal sealed class ServiceExchange(HttpContext context, FaultInjector faults)
{
    public HttpContext Context { get; } = context;

    public FaultInjector Faults { get; } = faults;

    /// <summary>The faults chosen for this request; none until the request has a name.</summary>
    public FaultPlan Plan { get; set; }

    public int Status { get; private set; }

    public long Sent { get; private set; }

    public long Declared { get; private set; }

    /// <summary>Why the answer is what it is, for the log ("refused name: …", "no record for platform …").</summary>
    public string? Note { get; set; }

    public Task SendTextAsync(int status, string text) =>
        SendBytesAsync(status, "text/plain; charset=utf-8", Encoding.UTF8.GetBytes(text));

    public async Task SendBytesAsync(int status, string contentType, byte[] body)
    {
        using var stream = new MemoryStream(body, writable: false);
        await SendStreamAsync(status, contentType, stream, body.Length);
    }

    public async Task SendStreamAsync(int status, string contentType, Stream body, long length)
    {
        Context.Response.StatusCode = status;
        Context.Response.ContentType = contentType;
        Status = status;
        Declared = length;
        Sent = await BodySender.SendAsync(Context, body, length, Plan, Faults);
    }

    public string FormatLogLine(string target, TimeSpan elapsed)
    {
        string status = Status == 0 ? "-" : Status.ToString(CultureInfo.InvariantCulture);
        string note = Note is null ? "" : " (" + Note + ")";
        return string.Create(
            CultureInfo.InvariantCulture,
            $"{Context.Request.Method} {target} {status} {Sent}/{Declared}B {elapsed.TotalMilliseconds:0}ms{Plan.Describe()}{note}");
    }
}
