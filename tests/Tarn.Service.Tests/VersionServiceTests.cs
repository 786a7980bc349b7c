/*
 * Checks the Version route on services started by TestSite, each test with a site of its own.
 * Several tests rewrite the versions file while the service runs and then ask again at once, with
 * no wait, because an edit must count from the next request. Bad parameters and unreadable files
 * are expected as the body "error", and a file problem must also leave a line in the site's log.
 */
using System.Net;
using System.Text.Json;
using Tarn.Service.Versions;

namespace Tarn.Service.Tests;

public sealed class VersionServiceTests
{
    [Fact]
    public async Task Version_KnownPlatform_AnswersRecordWithExactKeysAndTypes()
    {
        await using TestSite site = await TestSite.StartAsync();

        using HttpResponseMessage response = await site.Client.GetAsync(site.VersionUrl("android"));
        string body = await response.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        using JsonDocument json = JsonDocument.Parse(body);
        JsonElement root = json.RootElement;
        // The request asked for "android", so the lookup ignores case and the answer keeps the
        // record's own spelling.
        Assert.Equal("Android", root.GetProperty("Platform").GetString());
        Assert.Equal("1.0.2", root.GetProperty("AppVersion").GetString());
        // Clients depend on the JSON type too: the text "3" would fail here.
        Assert.Equal(JsonValueKind.Number, root.GetProperty("ResVersion").ValueKind);
        Assert.Equal(3, root.GetProperty("ResVersion").GetInt32());
        Assert.True(root.GetProperty("IsForcedUpdate").GetBoolean());
        // The record does not set this flag, yet it is written as false, whereas an unset text is
        // left out altogether.
        Assert.False(root.GetProperty("IsAPPDownLoad").GetBoolean());
        Assert.Equal(2, root.GetProperty("ApkState").GetInt32());
        Assert.Equal("http://cdn.example/android/", root.GetProperty("ResURL").GetString());
        Assert.Equal(1, root.GetProperty("ServState").GetInt32());
        Assert.Equal("http://login.example/", root.GetProperty("LoginUrl").GetString());
        Assert.False(root.TryGetProperty("AppDownloadURL", out _), "an absent text must stay absent, not become null or empty");
    }

    /// <summary>
    /// In order: a platform with no record, a missing v, a missing pf, a missing pftype, a pftype
    /// that is no number, an empty pf, and pf given twice. In the last case taking the first value
    /// would have found the Android record, so a repeated parameter is refused rather than
    /// resolved.
    /// </summary>
    [Theory]
    [InlineData("Version?v=1.0.0&pf=iOS&pftype=2")]
    [InlineData("Version?pf=Android&pftype=1")]
    [InlineData("Version?v=1.0.0&pftype=1")]
    [InlineData("Version?v=1.0.0&pf=Android")]
    [InlineData("Version?v=1.0.0&pf=Android&pftype=one")]
    [InlineData("Version?v=1.0.0&pf=&pftype=1")]
    [InlineData("Version?v=1.0.0&pf=Android&pf=iOS&pftype=1")]
    public async Task Version_UnknownPlatformOrBadParameters_AnswersError(string query)
    {
        await using TestSite site = await TestSite.StartAsync();

        // GetStringAsync throws on a failure status, so this also shows that "error" comes with a
        // success status.
        string body = await site.Client.GetStringAsync(site.Service.BaseUrl + query);

        Assert.Equal("error", body);
    }

    [Fact]
    public async Task Version_RouteIsCaseSensitiveAndUnderPathBase()
    {
        await using TestSite site = await TestSite.StartAsync(options => options.PathBase = "/tarn/");
        Assert.EndsWith("/tarn/", site.Service.BaseUrl);
        // Drops "/tarn/" from the base URL, leaving the server's root for the request that must
        // miss.
        string root = new Uri(site.Service.BaseUrl).GetLeftPart(UriPartial.Authority) + "/";

        string answer = await site.Client.GetStringAsync(site.VersionUrl());
        using HttpResponseMessage lowerCase = await site.Client.GetAsync(site.Service.BaseUrl + "version?v=1&pf=Android&pftype=1");
        using HttpResponseMessage outsideBase = await site.Client.GetAsync(root + "Version?v=1&pf=Android&pftype=1");

        Assert.Contains("\"ResVersion\":3", answer);
        // These two requests use GetAsync because GetStringAsync would throw on a 404 before the
        // status could be checked.
        Assert.Equal(HttpStatusCode.NotFound, lowerCase.StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, outsideBase.StatusCode);
    }

    [Fact]
    public async Task Version_PublisherEditsWhileServing_AreReadOnTheNextRequest()
    {
        await using TestSite site = await TestSite.StartAsync();
        // Makes the service read the file once, so the later answer shows that an edit replaces a
        // record it has already served.
        Assert.Contains("\"ResVersion\":3", await site.Client.GetStringAsync(site.VersionUrl()));

        VersionsFile.Save(site.VersionsPath, new Dictionary<string, VersionRecord?>
        {
            ["Android"] = TestSite.AndroidRecord with { ResVersion = 4 },
            ["iOS"] = null,
        });

        Assert.Contains("\"ResVersion\":4", await site.Client.GetStringAsync(site.VersionUrl()));
        // A platform listed with null answers the JSON text null; one that is not in the file
        // answers "error".
        Assert.Equal("null", await site.Client.GetStringAsync(site.VersionUrl("iOS")));
    }

    /// <summary>
    /// In order: text where a number belongs, JSON cut short, an array instead of an object, two
    /// platforms that differ only in case, and an empty file. The two platforms collide because the
    /// lookup ignores case.
    /// </summary>
    [Theory]
    [InlineData("{ \"Android\": { \"ResVersion\": \"3\" } }")]
    [InlineData("{ \"Android\": { \"ResVersion\": 3, ")]
    [InlineData("[ { \"Platform\": \"Android\" } ]")]
    [InlineData("{ \"Android\": {}, \"android\": {} }")]
    [InlineData("")]
    public async Task Version_MalformedFile_LogsAnErrorAnswersErrorAndRecoversWhenFixed(string broken)
    {
        await using TestSite site = await TestSite.StartAsync();

        File.WriteAllText(site.VersionsPath, broken);
        // The site started with a good file, yet the last good record is not served in its place;
        // a catalogue in storage behaves differently and keeps its last good one.
        string whileBroken = await site.Client.GetStringAsync(site.VersionUrl());
        VersionsFile.Save(site.VersionsPath, new Dictionary<string, VersionRecord?> { ["Android"] = TestSite.AndroidRecord });
        string afterFix = await site.Client.GetStringAsync(site.VersionUrl());

        Assert.Equal("error", whileBroken);
        // The line must name the file, so that whoever publishes it can find what to mend.
        Assert.Contains(site.LogLines(), line => line.StartsWith("ERROR", StringComparison.Ordinal) && line.Contains(site.VersionsPath, StringComparison.Ordinal));
        Assert.Contains("\"ResVersion\":3", afterFix);
    }

    [Fact]
    public async Task Version_UnknownKeysAndRelativeResUrl_ArePassedOnAndResolved()
    {
        await using TestSite site = await TestSite.StartAsync();
        // "ResUrl" differs from "ResURL" only in case, so it counts as an unknown key: it is
        // passed on unchanged and only causes a warning.
        File.WriteAllText(site.VersionsPath, """{ "Android": { "ResVersion": 5, "ResURL": "content/", "ResUrl": "typo", "Extra": [1, 2] } }""");

        using JsonDocument json = JsonDocument.Parse(await site.Client.GetStringAsync(site.VersionUrl()));

        Assert.Equal(site.Service.BaseUrl + "content/", json.RootElement.GetProperty("ResURL").GetString());
        Assert.Equal("typo", json.RootElement.GetProperty("ResUrl").GetString());
        Assert.Equal(2, json.RootElement.GetProperty("Extra").GetArrayLength());
        Assert.Contains(site.LogLines(), line => line.StartsWith("WARNING", StringComparison.Ordinal) && line.Contains("ResUrl", StringComparison.Ordinal));
    }

    /// <summary>
    /// HttpClient sends a Host header by itself, so the request goes out through SendRawAsync as
    /// HTTP/1.0. With no host from the client, "content/" has to be resolved against the address
    /// the service is bound to, which BaseUrl holds.
    /// </summary>
    [Fact]
    public async Task Version_RequestWithoutHostHeader_ResolvesRelativeResUrlAgainstTheBoundAddress()
    {
        await using TestSite site = await TestSite.StartAsync();
        File.WriteAllText(site.VersionsPath, """{ "Android": { "ResVersion": 5, "ResURL": "content/" } }""");

        (int status, string body) = await site.SendRawAsync(new Uri(site.VersionUrl()).PathAndQuery, withHost: false);

        Assert.Equal(200, status);
        using JsonDocument json = JsonDocument.Parse(body);
        Assert.Equal(site.Service.BaseUrl + "content/", json.RootElement.GetProperty("ResURL").GetString());
    }
}
