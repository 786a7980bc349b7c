/*
 * Sends HTTP requests to a running content service and checks its answers for published files,
 * byte ranges, HEAD, unknown names, and paths or links that lead out of the content folder. Most
 * tests start a TestSite of their own, build addresses from its BaseUrl and compare bodies with
 * TestSite.Files, which maps a name to the expected bytes. A callback passed to StartAsync sets
 * faults before the service runs, and disposing the site stops it. The test for failed starts
 * calls ContentService directly, as no service may come up there.
 */
using System.Net;
using Tarn.Service.Faults;

namespace Tarn.Service.Tests;

public sealed class ContentServingTests
{
    [Theory]
    [InlineData("ABFiles.txt")]
    [InlineData("ABFiles.txt.sig")]
    [InlineData("ui/uiroot.prefab.kessel")]
    [InlineData("linux.kessel")]
    [InlineData("empty.kessel")]
    public async Task Get_PublishedFile_ServesItsBytesWithContentLength(string name)
    {
        await using TestSite site = await TestSite.StartAsync();

        using HttpResponseMessage response = await site.Client.GetAsync(site.Service.BaseUrl + name);
        byte[] body = await response.Content.ReadAsByteArrayAsync();

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(TestSite.Files[name].Length, response.Content.Headers.ContentLength);
        Assert.Equal(TestSite.Files[name], body);
    }

    // linux.kessel holds 200,000 bytes. Expected: the status, and the first byte and length of the body sent.
    [Theory]
    [InlineData("bytes=160000-", false, 206, 160000, 40000)]
    [InlineData("bytes=100-199", false, 206, 100, 100)]
    [InlineData("bytes=199990-300000", false, 206, 199990, 10)]
    [InlineData("bytes=-50", false, 206, 199950, 50)]
    [InlineData("bytes=200000-", false, 416, 0, 0)]
    [InlineData("bytes=0-9,20-29", false, 200, 0, 200000)]
    [InlineData("items=0-9", false, 200, 0, 200000)]
    [InlineData("bytes=160000-", true, 200, 0, 200000)]
    public async Task Get_WithARange_AnswersThatPart_UnlessRangesAreIgnored(string range, bool ignoreRanges, int status, int from, int length)
    {
        // A FaultRule without settings applies to the request, so the last row gets the whole file
        // for a range that the first row has honoured. With null the range is obeyed.
        await using TestSite site = await TestSite.StartAsync(o => o.Faults.IgnoreRange = ignoreRanges ? new FaultRule() : null);
        using var request = new HttpRequestMessage(HttpMethod.Get, site.Service.BaseUrl + "linux.kessel");
        // The text goes out without being parsed by HttpClient, so it is the service that decides
        // what an odd range means.
        request.Headers.TryAddWithoutValidation("Range", range);

        using HttpResponseMessage response = await site.Client.SendAsync(request);
        byte[] body = await response.Content.ReadAsByteArrayAsync();

        Assert.Equal(status, (int)response.StatusCode);
        byte[] file = TestSite.Files["linux.kessel"];
        // Byte 199999 is the last one, so a range that starts at 200000 has nothing to send. The
        // answer then gives only the total size, and the from and length of the row are not used.
        if (status == 416)
        {
            Assert.Equal("bytes */200000", response.Content.Headers.ContentRange?.ToString());
            return;
        }

        // A suffix range counts from the end: bytes=-50 starts at 200000 - 50 = 199950. An end
        // beyond the file is cut back, so 199990-300000 yields the 10 bytes up to 199999.
        Assert.Equal(file.AsSpan(from, length).ToArray(), body);
        // The end in Content-Range is inclusive: from 100 with length 100 gives bytes
        // 100-199/200000. Several ranges or an unknown unit are answered with the whole file,
        // status 200 and no such header.
        Assert.Equal(status == 206 ? $"bytes {from}-{from + length - 1}/200000" : null, response.Content.Headers.ContentRange?.ToString());
    }

    [Fact]
    public async Task Head_PublishedFile_DeclaresLengthWithoutBody()
    {
        await using TestSite site = await TestSite.StartAsync();

        using var request = new HttpRequestMessage(HttpMethod.Head, site.Service.BaseUrl + "linux.kessel");
        using HttpResponseMessage response = await site.Client.SendAsync(request);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // The header must state the size a GET would deliver, even though the answer to HEAD
        // carries no body.
        Assert.Equal(TestSite.Files["linux.kessel"].Length, response.Content.Headers.ContentLength);
    }

    /// <summary>
    /// Besides missing files, the rows hold a folder (ui) and a name in the wrong case: UI/ must
    /// not find the file published under ui/.
    /// </summary>
    [Theory]
    [InlineData("missing.kessel")]
    [InlineData("ui/missing.kessel")]
    [InlineData("nowhere/missing.kessel")]
    [InlineData("ui")]
    [InlineData("UI/uiroot.prefab.kessel")]
    public async Task Get_NoSuchFile_Answers404(string name)
    {
        await using TestSite site = await TestSite.StartAsync();

        using HttpResponseMessage response = await site.Client.GetAsync(site.Service.BaseUrl + name);

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    /// <summary>
    /// The targets try to climb out with plain, percent-encoded and backslash separators, to name
    /// absolute paths, or to reach a file by an irregular spelling such as a doubled slash or an
    /// encoded null.
    /// </summary>
    [Theory]
    [InlineData("/../secret.txt")]
    [InlineData("/ui/../../secret.txt")]
    [InlineData("/%2e%2e/secret.txt")]
    [InlineData("/%2E%2E%2Fsecret.txt")]
    [InlineData("/ui%2f..%2f..%2fsecret.txt")]
    [InlineData("/..%5csecret.txt")]
    [InlineData("/ui\\..\\..\\secret.txt")]
    [InlineData("/%2fetc%2fpasswd")]
    [InlineData("//etc/passwd")]
    [InlineData("/C:/Windows/win.ini")]
    [InlineData("/ui/./uiroot.prefab.kessel")]
    [InlineData("/ui//uiroot.prefab.kessel")]
    [InlineData("/ABFiles.txt%00.kessel")]
    public async Task Get_NameThatLeavesOrBendsTheFolder_IsRefused(string target)
    {
        // These targets go through SendRawAsync because the Uri class used by HttpClient would
        // collapse dot segments before sending, and the service would not see them.
        await using TestSite site = await TestSite.StartAsync();

        (int status, string body) = await site.SendRawAsync(target);

        // Any client error is accepted, since the rows need not be turned down with the same
        // status.
        Assert.InRange(status, 400, 499);
        Assert.DoesNotContain(TestSite.SecretText, body);
        // A Unix password file typically contains this text, so the check covers the rows that ask
        // for /etc/passwd.
        Assert.DoesNotContain("root:", body);
    }

    [Fact]
    public async Task Get_SymbolicLinkOutOfTheFolder_IsRefusedButOneInsideIsServed()
    {
        await using TestSite site = await TestSite.StartAsync();
        // The links are created while the service is already running, so where they lead has to be
        // judged per request. The first is a file link, the second a folder link in the middle of
        // the requested path, and the third stays inside the content folder.
        File.CreateSymbolicLink(Path.Combine(site.ContentDirectory, "leak.kessel"), Path.Combine(site.Root, "secret.txt"));
        Directory.CreateSymbolicLink(Path.Combine(site.ContentDirectory, "up"), site.Root);
        File.CreateSymbolicLink(Path.Combine(site.ContentDirectory, "alias.kessel"), Path.Combine(site.ContentDirectory, "linux.kessel"));

        using HttpResponseMessage leak = await site.Client.GetAsync(site.Service.BaseUrl + "leak.kessel");
        using HttpResponseMessage up = await site.Client.GetAsync(site.Service.BaseUrl + "up/secret.txt");
        byte[] alias = await site.Client.GetByteArrayAsync(site.Service.BaseUrl + "alias.kessel");

        // A link that leads outside is answered with 400, not with the 404 of a missing name.
        Assert.Equal(HttpStatusCode.BadRequest, leak.StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, up.StatusCode);
        Assert.Equal(TestSite.Files["linux.kessel"], alias);
    }

    [Fact]
    public async Task Stop_WhileAThrottledBodyIsInFlight_CutsItAndStops()
    {
        // At 1000 bytes a second the 200,000 bytes need about 200 seconds, so the body is still
        // under way when the site stops. The test disposes the site itself in mid-transfer, hence
        // no await using.
        TestSite site = await TestSite.StartAsync(o => o.Faults.Throttle = new Faults.ThrottleFault { BytesPerSecond = 1000 });
        using HttpResponseMessage response = await site.Client.GetAsync(site.Service.BaseUrl + "linux.kessel", HttpCompletionOption.ResponseHeadersRead);
        Stream body = await response.Content.ReadAsStreamAsync();

        await site.DisposeAsync();

        // Which exception the client sees is left open; what matters is that the cut body does not
        // look like a normal end.
        await Assert.ThrowsAnyAsync<Exception>(async () => await body.CopyToAsync(Stream.Null));
    }

    [Fact]
    public async Task Get_EachRequest_WritesOneLogLine()
    {
        await using TestSite site = await TestSite.StartAsync();

        await site.Client.GetByteArrayAsync(site.Service.BaseUrl + "ABFiles.txt");
        using HttpResponseMessage missing = await site.Client.GetAsync(site.Service.BaseUrl + "missing.kessel");

        // Assert.Collection demands exactly two lines in this order, which holds because the first
        // request is awaited before the second is sent.
        Assert.Collection(
            site.LogLines(),
            line => Assert.StartsWith($"GET /ABFiles.txt 200 {TestSite.Files["ABFiles.txt"].Length}/{TestSite.Files["ABFiles.txt"].Length}B", line),
            line => Assert.StartsWith("GET /missing.kessel 404", line));
    }

    [Fact]
    public async Task Start_MissingFolderOrVersionsFile_FailsWithTheirNames()
    {
        // Port 0 lets the system choose a free port, so the missing path is the only thing that
        // can stop either start.
        var noFolder = new ServiceOptions { Urls = "http://127.0.0.1:0", ContentDirectory = "/nonexistent/tarn-published" };
        var noVersions = new ServiceOptions { Urls = "http://127.0.0.1:0", VersionsFile = "/nonexistent/tarn-versions.json" };

        var folderError = await Assert.ThrowsAsync<DirectoryNotFoundException>(() => ContentService.StartAsync(noFolder));
        var versionsError = await Assert.ThrowsAsync<FileNotFoundException>(() => ContentService.StartAsync(noVersions));

        Assert.Contains("/nonexistent/tarn-published", folderError.Message);
        Assert.Contains("/nonexistent/tarn-versions.json", versionsError.Message);
    }
}
