/*
 * Checks the faults that the content service can inject into its answers: refused connections,
 * server errors, and bodies that are cut, altered, slowed or delayed. Most tests start a TestSite
 * with rules set through the StartAsync callback, fetch files and compare them with
 * TestSite.Files. The tests of rates and of rule text need no service; they ask a FaultInjector
 * for its plan or call FaultRule.Parse. Counts of struck requests live in the running service, so
 * the order of requests within a test is part of what it checks.
 */
using System.Net;
using Tarn.Service.Faults;

namespace Tarn.Service.Tests;

public sealed class FaultInjectionTests
{
    /// <summary>
    /// This file holds 200,000 bytes, and the expected sizes in the truncation rows are worked out
    /// from that.
    /// </summary>
    private const string Bundle = "linux.kessel";

    [Fact]
    public async Task Refuse_ClosesTheConnectionWithoutAnAnswer()
    {
        // A rule that names no files covers all requests, so the version address below is hit as
        // well as the bundle.
        await using TestSite site = await TestSite.StartAsync(o => o.Faults.Refuse = new FaultRule());

        // GetAsync returns normally for an error status, so the exception shows that no HTTP
        // answer arrived at all.
        await Assert.ThrowsAsync<HttpRequestException>(() => site.Client.GetAsync(site.Service.BaseUrl + Bundle));
        await Assert.ThrowsAsync<HttpRequestException>(() => site.Client.GetAsync(site.VersionUrl()));
    }

    [Fact]
    public async Task ServerError_Answers500ForTheNamedFileOnly()
    {
        await using TestSite site = await TestSite.StartAsync(o => o.Faults.ServerError = new FaultRule { Files = { Bundle } });

        using HttpResponseMessage named = await site.Client.GetAsync(site.Service.BaseUrl + Bundle);
        using HttpResponseMessage other = await site.Client.GetAsync(site.Service.BaseUrl + "ABFiles.txt");

        Assert.Equal(HttpStatusCode.InternalServerError, named.StatusCode);
        Assert.Equal(HttpStatusCode.OK, other.StatusCode);
    }

    /// <summary>
    /// KeepBytes wins over KeepFraction whenever it is set, and 0 counts as set: that row gets an
    /// empty body, not half the file. Without it the fraction applies, so 0.5 of 200,000 keeps
    /// 100,000. A fraction of 1.0 keeps 199,999, because at least one byte must be missing for the
    /// body to be truncated.
    /// </summary>
    [Theory]
    [InlineData(null, 0.5, 100_000)]
    [InlineData(1000L, 0.5, 1000)]
    [InlineData(0L, 0.5, 0)]
    [InlineData(null, 0.0, 0)]
    [InlineData(null, 1.0, 199_999)]
    public async Task Truncate_SendsLessThanTheDeclaredContentLength(long? keepBytes, double keepFraction, int expectedBytes)
    {
        await using TestSite site = await TestSite.StartAsync(o =>
            o.Faults.Truncate = new TruncateFault { Files = { Bundle }, KeepBytes = keepBytes, KeepFraction = keepFraction });

        (long? declared, byte[] received, bool failed) = await ReadToEndAsync(site, Bundle);

        // The header still promises the full size; the gap between it and the bytes sent is what
        // makes the client's read fail.
        Assert.Equal(TestSite.Files[Bundle].Length, declared);
        Assert.True(failed, "reading a truncated body must fail at the client");
        Assert.Equal(expectedBytes, received.Length);
        Assert.Equal(TestSite.Files[Bundle].AsSpan(0, expectedBytes).ToArray(), received);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(17)]
    public async Task Corrupt_KeepsTheLengthAndFlipsBytes(int byteCount)
    {
        await using TestSite site = await TestSite.StartAsync(o =>
            o.Faults.Corrupt = new CorruptFault { Files = { Bundle }, ByteCount = byteCount });

        using HttpResponseMessage response = await site.Client.GetAsync(site.Service.BaseUrl + Bundle);
        byte[] body = await response.Content.ReadAsByteArrayAsync();

        byte[] original = TestSite.Files[Bundle];
        Assert.Equal(original.Length, response.Content.Headers.ContentLength);
        // Zip stops at the shorter sequence, so without this check a body that lost its tail could
        // still pass the count below.
        Assert.Equal(original.Length, body.Length);
        // The count must match exactly, so the 17 altered positions have to be distinct and each
        // must end up with a new value.
        Assert.Equal(byteCount, original.Zip(body).Count(pair => pair.First != pair.Second));
    }

    [Fact]
    public async Task ThrottleAndDelay_DeliverTheBytesIntact()
    {
        await using TestSite site = await TestSite.StartAsync(o =>
        {
            o.Faults.Throttle = new ThrottleFault { BytesPerSecond = 16 * 1024 };
            o.Faults.Delay = new DelayFault { Duration = TimeSpan.FromMilliseconds(50) };
        });

        byte[] bundle = await site.Client.GetByteArrayAsync(site.Service.BaseUrl + "ui/uiroot.prefab.kessel");
        string version = await site.Client.GetStringAsync(site.VersionUrl());

        Assert.Equal(TestSite.Files["ui/uiroot.prefab.kessel"], bundle);
        Assert.Contains("\"ResVersion\":3", version);
        // Both words must stand in the same log line, which shows that the two faults were applied
        // to one request together.
        Assert.Contains(site.LogLines(), line => line.Contains("throttle", StringComparison.Ordinal) && line.Contains("delay", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Drip_SendsTheHeadAtOnce_ThenTheBodyAByteAtATime_Intact()
    {
        // The version answer is used because it is short: at 50 bytes a second the bundle would
        // take 4,000 seconds.
        await using TestSite site = await TestSite.StartAsync(o => o.Faults.Drip = new DripFault { BytesPerSecond = 50 });

        using HttpResponseMessage response = await site.Client.GetAsync(site.VersionUrl(), HttpCompletionOption.ResponseHeadersRead);
        await using Stream body = await response.Content.ReadAsStreamAsync();
        byte[] buffer = new byte[1024];
        // The buffer has room for 1024 bytes, so a read of one byte reflects what had arrived and
        // not a limit set here.
        int first = await body.ReadAsync(buffer);
        using var rest = new MemoryStream();
        await body.CopyToAsync(rest);

        // A throttle at that rate would send five bytes a write; the drip sends one.
        Assert.Equal(1, first);
        // The first byte has already been taken from the stream, so it is added to the length here
        // and put back in front of the rest below.
        Assert.Equal(response.Content.Headers.ContentLength, 1 + rest.Length);
        Assert.Contains("\"ResVersion\":3", System.Text.Encoding.UTF8.GetString([buffer[0], .. rest.ToArray()]));
    }

    /// <summary>
    /// The strings must match the cases in OnlyFirst, which throws for any other kind.
    /// </summary>
    public static TheoryData<string> FaultKinds => ["refuse", "server-error", "truncate", "corrupt"];

    [Theory]
    [MemberData(nameof(FaultKinds))]
    public async Task FirstRequests_FaultOnlyTheFirstNRequestsOfEachFile(string kind)
    {
        // The rule names two files with a limit of 2, so that a shared count could be told apart
        // from one per file.
        await using TestSite site = await TestSite.StartAsync(o => o.Faults = OnlyFirst(kind, 2, "ABFiles.txt", Bundle));

        bool[] outcomes = new bool[4];
        for (int i = 0; i < outcomes.Length; i++)
        {
            outcomes[i] = await IsIntactAsync(site, Bundle);
        }

        // Requests 1 and 2 are struck, 3 and 4 pass. The four bundle requests must not use up the
        // allowance of ABFiles.txt, whose first request is still struck on the next line.
        Assert.Equal([false, false, true, true], outcomes);
        Assert.False(await IsIntactAsync(site, "ABFiles.txt"), "each file has its own count");
        Assert.True(await IsIntactAsync(site, "ui/uiroot.prefab.kessel"), "files not named are never hit");
    }

    [Fact]
    public async Task Faults_ChangedWhileServing_ApplyAndRestartTheirCounts()
    {
        await using TestSite site = await TestSite.StartAsync();
        // This request comes before any rule exists and must not count towards the limit of 1 set
        // next.
        Assert.True(await IsIntactAsync(site, Bundle));

        site.Service.Faults = OnlyFirst("truncate", 1, Bundle);
        bool first = await IsIntactAsync(site, Bundle);
        bool second = await IsIntactAsync(site, Bundle);
        // The new options hold the same values as the old ones, yet assigning them restarts the
        // count. Had the old count been kept, the next request would come through intact.
        site.Service.Faults = OnlyFirst("truncate", 1, Bundle);
        bool afterReassign = await IsIntactAsync(site, Bundle);
        // Empty options switch the faults off without restarting the service.
        site.Service.Faults = new FaultOptions();
        bool afterClear = await IsIntactAsync(site, Bundle);

        Assert.Equal([false, true, false, true], new[] { first, second, afterReassign, afterClear });
    }

    [Fact]
    public void Rate_WithTheSameSeed_StrikesTheSameRequestsOfTheCoveredFiles()
    {
        static (string Name, bool Hit)[] Run(int seed)
        {
            // Each run builds a fresh injector, so two runs share nothing but the seed.
            var injector = new FaultInjector(new FaultOptions { Seed = seed, ServerError = new FaultRule { Rate = 0.5, Files = { "f1", "f2" } } });
            // The names cycle through f0, f1 and f2, giving each 30 of the 90 requests. Only f1
            // and f2 are covered by the rule.
            return [.. Enumerable.Range(0, 90).Select(i => "f" + (i % 3)).Select(name => (name, injector.Plan(name).ServerError))];
        }

        (string Name, bool Hit)[] run = Run(7);

        Assert.Equal(run, Run(7));
        // A file outside the rule must not be hit, whatever the rate.
        Assert.DoesNotContain(run, request => request.Name == "f0" && request.Hit);
        // Together with the next line this shows that a rate of 0.5 gives hits as well as misses;
        // a rule that struck always or not at all would fail one of the two.
        Assert.Contains(run, request => request.Name == "f1" && request.Hit);
        Assert.Contains(run, request => request.Name == "f2" && !request.Hit);
        // The ends of the range leave nothing to chance: rate 0 strikes none of 64 requests and
        // rate 1 strikes them all.
        Assert.DoesNotContain(true, ServerErrorsOf(rate: 0, count: 64));
        Assert.DoesNotContain(false, ServerErrorsOf(rate: 1, count: 64));
    }

    [Fact]
    public void Parse_CommandLineRules_ReadsEveryKey()
    {
        // Semicolons separate the keys and commas the file names; the spaces after either are
        // dropped.
        var truncate = FaultRule.Parse<TruncateFault>("files=ABFiles.txt, ui/uiroot.prefab.kessel; first=2; bytes=10; rate=0.25");
        // A bare number without a key is read as the rate.
        var corrupt = FaultRule.Parse<CorruptFault>("0.5;bytes=3");
        var delay = FaultRule.Parse<DelayFault>("ms=250");
        var throttle = FaultRule.Parse<ThrottleFault>("bps=1000;files=a");
        var fraction = FaultRule.Parse<TruncateFault>("fraction=0.1");

        // Files is a set, so the names are sorted before they are compared with a fixed list.
        Assert.Equal(["ABFiles.txt", "ui/uiroot.prefab.kessel"], truncate.Files.Order(StringComparer.Ordinal));
        Assert.Equal((2, 10L, 0.25), (truncate.FirstRequests!.Value, truncate.KeepBytes!.Value, truncate.Rate));
        Assert.Equal((0.5, 3), (corrupt.Rate, corrupt.ByteCount));
        Assert.Equal(TimeSpan.FromMilliseconds(250), delay.Duration);
        Assert.Equal(1000, throttle.BytesPerSecond);
        Assert.Equal(0.1, fraction.KeepFraction);
    }

    /// <summary>
    /// The rows cover an unknown key, a rate that is no number and a fraction where a whole number
    /// is needed. The last, bytes=4, is valid for truncate and corrupt rules but not for
    /// DelayFault, so the keys allowed depend on the type parsed.
    /// </summary>
    [Theory]
    [InlineData("speed=3")]
    [InlineData("rate=lots")]
    [InlineData("first=1.5")]
    [InlineData("bytes=4")]
    public void Parse_BadRule_FailsNamingTheKey(string text)
    {
        var error = Assert.Throws<FormatException>(() => FaultRule.Parse<DelayFault>(text));

        // The part before the equals sign is the key, for example "bytes" from "bytes=4".
        Assert.Contains(text.Split('=')[0], error.Message);
    }

    /// <summary>
    /// These values are well formed but outside their limits, which gives
    /// ArgumentOutOfRangeException instead of the FormatException above. ThrottleFault is the type
    /// parsed because it knows the bps key.
    /// </summary>
    [Theory]
    [InlineData("rate=1.5")]
    [InlineData("first=-1")]
    [InlineData("bps=0")]
    public void Parse_OutOfRangeValue_IsRefused(string text) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => FaultRule.Parse<ThrottleFault>(text));

    /// <summary>
    /// Plans the same name count times on one injector. No seed is set, which does not matter for
    /// the rates 0 and 1 it is called with.
    /// </summary>
    private static bool[] ServerErrorsOf(double rate, int count)
    {
        var injector = new FaultInjector(new FaultOptions { ServerError = new FaultRule { Rate = rate } });
        return [.. Enumerable.Range(0, count).Select(_ => injector.Plan("f").ServerError)];
    }

    /// <summary>
    /// Builds options with a single fault that strikes the first count requests of each named file.
    /// </summary>
    private static FaultOptions OnlyFirst(string kind, int count, params string[] files)
    {
        var options = new FaultOptions();
        void Configure(FaultRule rule)
        {
            rule.FirstRequests = count;
            rule.Files.UnionWith(files);
        }

        switch (kind)
        {
            // The assignment yields the new rule, so the object stored in the options is the very
            // one that Configure fills in.
            case "refuse": Configure(options.Refuse = new FaultRule()); break;
            case "server-error": Configure(options.ServerError = new FaultRule()); break;
            case "truncate": Configure(options.Truncate = new TruncateFault()); break;
            case "corrupt": Configure(options.Corrupt = new CorruptFault()); break;
            default: throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }

        return options;
    }

    /// <summary>True when the file arrives complete, unchanged and with status 200.</summary>
    private static async Task<bool> IsIntactAsync(TestSite site, string name)
    {
        // The default GetAsync reads the whole body, so a truncated answer fails there with the
        // same exception type as a refused connection. Both end up as false.
        try
        {
            using HttpResponseMessage response = await site.Client.GetAsync(site.Service.BaseUrl + name);
            // A server error is caught by the status and a corrupted body by the byte comparison,
            // as neither throws.
            return response.StatusCode == HttpStatusCode.OK && (await response.Content.ReadAsByteArrayAsync()).AsSpan().SequenceEqual(TestSite.Files[name]);
        }
        catch (HttpRequestException)
        {
            return false;
        }
    }

    /// <summary>Reads a body as far as it comes, reporting the declared length and whether the read failed.</summary>
    private static async Task<(long? Declared, byte[] Received, bool Failed)> ReadToEndAsync(TestSite site, string name)
    {
        using HttpResponseMessage response = await site.Client.GetAsync(site.Service.BaseUrl + name, HttpCompletionOption.ResponseHeadersRead);
        await using Stream body = await response.Content.ReadAsStreamAsync();
        // Declared outside the try so that the bytes read before a failure can still be returned
        // from the catch.
        var received = new MemoryStream();
        byte[] buffer = new byte[8192];
        try
        {
            int read;
            // A read of 0 marks a regular end of the body; a connection cut short of the declared
            // length throws instead.
            while ((read = await body.ReadAsync(buffer)) > 0)
            {
                received.Write(buffer, 0, read);
            }

            return (response.Content.Headers.ContentLength, received.ToArray(), false);
        }
        catch (Exception e) when (e is IOException or HttpRequestException)
        {
            return (response.Content.Headers.ContentLength, received.ToArray(), true);
        }
    }
}
