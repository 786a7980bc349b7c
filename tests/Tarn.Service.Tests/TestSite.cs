/*
 * Builds a throwaway site on disk and starts a ContentService over it, so tests reach the service
 * through real HTTP. StartAsync writes the content and the versions file under a fresh root, lets
 * the caller alter the options, and only then starts the service. The log list is shared: the
 * service appends under a lock on it, and LogLines copies it under the same lock. DisposeAsync
 * stops the service before it deletes the root.
 */
using System.Net.Sockets;
using System.Text;
using Tarn.Service.Versions;

namespace Tarn.Service.Tests;

/// <summary>
/// A published set and a versions file in a temporary folder, served by a real service on a
/// system-assigned loopback port, with an HTTP client and a log of the service's lines.
/// </summary>
internal sealed class TestSite : IAsyncDisposable
{
    /// <summary>
    /// Written to secret.txt beside the published folder, so an answer that contains it was read
    /// from outside the content directory.
    /// </summary>
    public const string SecretText = "outside the published set";

    private TestSite(string root, ContentService service, List<string> log)
    {
        Root = root;
        Service = service;
        Log = log;
    }

    public string Root { get; }

    public string ContentDirectory => Path.Combine(Root, "published");

    public string VersionsPath => Path.Combine(Root, "versions.json");

    public ContentService Service { get; }

    public HttpClient Client { get; } = new();

    /// <summary>Lines the service logged, in order (locked while written).</summary>
    public List<string> Log { get; }

    /// <summary>
    /// Expected bytes by path relative to the published folder. The list row's size, 4096, matches
    /// the prefab file. In linux.kessel the shifted XOR makes neighbouring 256-byte blocks differ
    /// (byte 0 is 0, byte 256 is 1), so a read from a wrong offset shows up.
    /// </summary>
    public static IReadOnlyDictionary<string, byte[]> Files { get; } = new Dictionary<string, byte[]>
    {
        ["ABFiles.txt"] = Encoding.UTF8.GetBytes("3|1.0.3\nui/uiroot.prefab.kessel|0123456789abcdef0123456789abcdef|4096\n"),
        ["ABFiles.txt.sig"] = [1, 2, 3, 4, 5, 6, 7, 8],
        ["ui/uiroot.prefab.kessel"] = Enumerable.Range(0, 4096).Select(i => (byte)(i * 7)).ToArray(),
        ["linux.kessel"] = Enumerable.Range(0, 200_000).Select(i => (byte)(i ^ (i >> 8))).ToArray(),
        ["empty.kessel"] = [],
    };

    /// <summary>
    /// Shared by the tests, which vary it through "with" and so leave this instance at ResVersion
    /// 3. IsAPPDownLoad and AppDownloadURL stay unset on purpose: a version test checks how each is
    /// answered.
    /// </summary>
    public static VersionRecord AndroidRecord { get; } = new()
    {
        Platform = "Android",
        AppVersion = "1.0.2",
        ResVersion = 3,
        IsForcedUpdate = true,
        ApkState = 2,
        ResURL = "http://cdn.example/android/",
        ServState = 1,
        LoginUrl = "http://login.example/",
    };

    public static async Task<TestSite> StartAsync(Action<ServiceOptions>? configure = null)
    {
        string root = Path.Combine(Path.GetTempPath(), "tarn-service-" + Guid.NewGuid().ToString("N"));
        string published = Path.Combine(root, "published");
        foreach ((string name, byte[] bytes) in Files)
        {
            string path = Path.Combine(published, name);
            // Creates "published/ui" for a nested name and "published" itself for a plain one.
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
        }

        File.WriteAllText(Path.Combine(root, "secret.txt"), SecretText);
        string versions = Path.Combine(root, "versions.json");
        VersionsFile.Save(versions, new Dictionary<string, VersionRecord?> { ["Android"] = AndroidRecord });

        var log = new List<string>();
        // Port 0 lets the system pick a free port, so sites can run side by side; the real one is
        // read from Service.BaseUrl.
        var options = new ServiceOptions
        {
            Urls = "http://127.0.0.1:0",
            ContentDirectory = published,
            VersionsFile = versions,
            Log = line => { lock (log) { log.Add(line); } },
        };
        // Runs after the defaults, so a test can replace any of them. ContentDirectory and
        // VersionsPath are derived from the root and do not follow such a change.
        configure?.Invoke(options);
        return new TestSite(root, await ContentService.StartAsync(options), log);
    }

    /// <summary>
    /// BaseUrl ends with a slash. The values go in unescaped, so pass text that is already fit for
    /// a query.
    /// </summary>
    public string VersionUrl(string platform = "Android", string version = "1.0.0", int platformType = 1) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}Version?v={1}&pf={2}&pftype={3}", Service.BaseUrl, version, platform, platformType);

    public string[] LogLines()
    {
        lock (Log)
        {
            return [.. Log];
        }
    }

    /// <summary>
    /// Sends a request target exactly as written (no client-side normalisation) and returns the status code and body;
    /// without <paramref name="withHost"/> it is an HTTP/1.0 request with no Host header, as health checkers send.
    /// </summary>
    public async Task<(int Status, string Body)> SendRawAsync(string target, bool withHost = true)
    {
        var uri = new Uri(Service.BaseUrl);
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(uri.Host, uri.Port);
        await using NetworkStream stream = tcp.GetStream();
        // "Connection: close" makes the server end the connection after its answer, which lets
        // ReadToEndAsync below return; HTTP/1.0 closes by default.
        string head = withHost ? $"GET {target} HTTP/1.1\r\nHost: {uri.Authority}\r\nConnection: close\r\n\r\n" : $"GET {target} HTTP/1.0\r\n\r\n";
        byte[] request = Encoding.Latin1.GetBytes(head);
        await stream.WriteAsync(request);
        // Latin-1 maps each byte to one character, so no byte is lost, but a multi-byte UTF-8
        // character appears as several.
        using var reader = new StreamReader(stream, Encoding.Latin1);
        string answer = await reader.ReadToEndAsync();
        string[] statusLine = answer.Split("\r\n", 2)[0].Split(' ');
        int body = answer.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        // "HTTP/1.1 200 OK" gives 200 at index 1. The body starts 4 characters after the blank
        // line's position and is left as sent, with any chunk framing still in it.
        return (int.Parse(statusLine[1], System.Globalization.CultureInfo.InvariantCulture), body < 0 ? "" : answer[(body + 4)..]);
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await Service.DisposeAsync();
        Directory.Delete(Root, recursive: true);
    }
}
