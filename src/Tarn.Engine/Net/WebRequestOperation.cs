namespace Tarn.Engine.Net;

/// <summary>The running transfer of a <see cref="Net.WebRequest"/>, done in the frame that delivers its result.</summary>
public sealed class WebRequestOperation : AsyncOperation
{
    internal WebRequestOperation(WebRequest request)
    {
        webRequest = request;
    }

    public WebRequest webRequest { get; }

    internal void ReportProgress(float value) => progress = value;

    internal void Finish() => Complete();
}
