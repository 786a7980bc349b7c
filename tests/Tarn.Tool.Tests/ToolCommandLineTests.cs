/*
 * Runs the command with real arguments and judges it only by exit code, output and error text. The
 * tests tell apart three outcomes: 0 for success, 1 for a verification that fails, and 2 for
 * arguments that are refused. The Tarn overloads start the command, with or without extra
 * environment variables, and Source writes the small input tree that the build tests turn into a
 * set inside the temporary folder.
 */
using Tarn.Testing;

namespace Tarn.Tool.Tests;

/// <summary>The "tarn" command as a user runs it: bad arguments, piped output, and verifying a built set.</summary>
public sealed class ToolCommandLineTests : IDisposable
{
    static readonly PlayerProcess Program = new("tarn.dll");

    readonly TemporaryFolder folder = new();

    public void Dispose() => folder.Dispose();

    static PlayerProcess.Result Tarn(IReadOnlyDictionary<string, string?>? environment, params string[] arguments) =>
        Program.Run(arguments, environment);

    /// <summary>
    /// Calls that start with a string, or pass a whole string array, bind here; those that start
    /// with a dictionary bind to the overload above.
    /// </summary>
    static PlayerProcess.Result Tarn(params string[] arguments) => Tarn(null, arguments);

    string Source()
    {
        var source = folder["source"];
        Directory.CreateDirectory(Path.Combine(source, "data"));
        File.WriteAllText(Path.Combine(source, "data", "note.txt"), "hello");
        // A set the tool builds is one a player boots from: it needs the UI root.
        Directory.CreateDirectory(Path.Combine(source, "UI"));
        File.WriteAllText(Path.Combine(source, "UI", "UIRoot.prefab"), """{"name": "UIRoot", "rectTransform": {}}""");
        return source;
    }

    /// <summary>
    /// Pairs an argument list with text the error line must contain. Some texts are only the start
    /// of the message, such as "--drip: ", so the remainder can change without breaking the test.
    /// </summary>
    public static TheoryData<string[], string> BadArguments => new()
    {
        { ["serve", "--urls", "notaurl", "--content", "."], "--urls: 'notaurl' is not an http:// or https:// address" },
        { ["serve", "--content", ".", "--drip", "0"], "--drip: " },
        { ["serve", "--content", ".", "--drip", "bps=2;speed=1"], "--drip: Fault rule 'bps=2;speed=1': unknown key 'speed'" },
        { ["content", "build", ".", "--out", "x", "--res-version", "-5"], "--res-version must be 0 or more, not -5." },
        { ["content", "build", ".", "--out", "x", "--res-version", "abc"], "Cannot parse argument 'abc'" },
        { ["content", "verify", "."], "Option '--public-key' is required." },
        { ["no-such-verb"], "Unrecognized command or argument 'no-such-verb'" },
        { ["serve", "--versions", "/no/such/versions.json", "--urls", "http://127.0.0.1:0"], "--versions: the versions file '/no/such/versions.json' does not exist." },
        { ["serve", "--content", "/no/such/set", "--urls", "http://127.0.0.1:0"], "--content: the published set folder '/no/such/set' does not exist." },
        { ["serve", "--versions", "s3://bucket-only", "--s3", "http://127.0.0.1:9"], "--versions: 's3://bucket-only' names no object; write s3://BUCKET/KEY." },
        { ["serve", "--versions", "s3://tarn/versions.json"], "--versions s3://…: give --s3 URL" },
        { ["serve", "--versions", "s3://tarn/versions.json", "--s3", "http://127.0.0.1:9", "--versions-poll", "0"], "--versions-poll must be a number of seconds above 0, not 0." },
    };

    [Theory]
    [MemberData(nameof(BadArguments))]
    public void BadArguments_GiveOneErrorLine_AndExitCode2(string[] arguments, string message)
    {
        var result = Tarn(arguments);

        Assert.True(result.ExitCode == 2, result.ToString());
        // Dropping empty entries keeps the final newline from counting as a second line.
        var line = Assert.Single(result.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("tarn: ", line);
        Assert.Contains(message, line);
        // .NET stack trace lines begin with this text, so its absence from both streams shows that
        // no exception trace reached the user.
        Assert.DoesNotContain("   at ", result.Output + result.Error);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("1")]
    public void PipedOutput_CarriesNoEscapeCodes_EvenOnAColourTerminalType(string? noColor)
    {
        // "-0" is accepted because it parses to 0, which meets the "0 or more" rule that refuses
        // -5 in the table above.
        var result = Tarn(new Dictionary<string, string?> { ["TERM"] = "xterm-256color", ["NO_COLOR"] = noColor },
            "content", "build", Source(), "--out", folder["out"], "--res-version", "-0");
        // Fails on purpose, as the key file was never created, so that error output is checked for
        // colour as well as success output.
        var failed = Tarn(new Dictionary<string, string?> { ["TERM"] = "xterm-256color", ["NO_COLOR"] = noColor },
            "content", "verify", folder["out"], "--public-key", folder["missing.pub"]);

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Contains("Built ", result.Output);
        Assert.Equal(1, failed.ExitCode);
        Assert.Contains("error ", failed.Output);
        // U+001B is the escape character that starts terminal colour codes. Joining all four texts
        // covers both streams of both runs.
        Assert.DoesNotContain('\u001b', result.Output + result.Error + failed.Output + failed.Error);
    }

    [Fact]
    public void Verify_ASignedBuild_Passes_AndNamesEveryTamperedOrUnsignedPart()
    {
        var keys = folder["keys"];
        Assert.Equal(0, Tarn("keys", "generate", "--out", keys).ExitCode);
        var privateKey = Path.Combine(keys, "content-signing.key");
        var publicKey = Path.Combine(keys, "content-signing.pub");
        var hotfix = Path.Combine(AppContext.BaseDirectory, "fixtures", "HotFix_Tarn.dll");
        var output = folder["out"];
        // The one private key signs both the list and the hot-fix assembly, which is why a wrong
        // public key later fails both checks.
        var built = Tarn("content", "build", Source(), "--out", output, "--hotfix", hotfix, "--sign-key", privateKey, "--res-version", "3");
        Assert.True(built.ExitCode == 0, built.ToString());

        var good = Tarn("content", "verify", output, "--public-key", publicKey);
        Assert.True(good.ExitCode == 0, good.ToString());
        Assert.Contains("every listed file and both signatures verify", good.Output);

        // Another key, a changed bundle and a missing one: each is named.
        Assert.Equal(0, Tarn("keys", "generate", "--out", folder["other"]).ExitCode);
        // Runs while the set is still intact, so the two signature errors can come only from the
        // key. Both must appear, so verifying goes on after the first failure.
        var otherKey = Tarn("content", "verify", output, "--public-key", Path.Combine(folder["other"], "content-signing.pub"));
        Assert.Equal(1, otherKey.ExitCode);
        Assert.Contains("ABFiles.txt.sig: does not verify the list with this public key", otherKey.Output);
        Assert.Contains("data/hotfix/hotfix_tarn.bytes.kessel: the hot-fix assembly's signature does not verify", otherKey.Output);

        var note = Path.Combine(output, "data", "note.txt.kessel");
        var bytes = File.ReadAllBytes(note);
        // XOR with 0xFF flips every bit, so the byte is sure to change, for example 0x41 to 0xBE.
        // The file keeps its length, which leaves the MD5 to reveal the change.
        bytes[^1] ^= 0xFF;
        File.WriteAllBytes(note, bytes);
        File.Delete(Path.Combine(output, "Linux")); // the manifest bundle
        // Uses the matching public key again, so the errors come from the damaged files. One run
        // has to report both the altered and the missing one.
        var tampered = Tarn("content", "verify", output, "--public-key", publicKey);
        Assert.Equal(1, tampered.ExitCode);
        Assert.Contains("data/note.txt.kessel: MD5 ", tampered.Output);
        Assert.Contains("error Linux: listed but missing", tampered.Output);
    }
}
