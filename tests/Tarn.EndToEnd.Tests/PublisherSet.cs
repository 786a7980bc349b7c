using System.Globalization;
using Tarn.DevHost;
using Tarn.Service;

namespace Tarn.EndToEnd.Tests;

/// <summary>
/// The sample content published as the README's publish road does it, with the <c>tarn</c> command: a key pair of
/// the publisher's own (not the player's development key), the content built with the sample's hot-fix assembly
/// and signed, the set verified, and a versions file that offers it: folder["published"], folder["versions.json"].
/// </summary>
internal static class PublisherSet
{
    /// <summary>
    /// Builds the set at <paramref name="version"/> (with <paramref name="withPatch"/>, the sample's patch: samples/patch
    /// laid over a copy of the sample content and the game's next release) and returns the public key file that verifies it.
    /// </summary>
    /// <param name="into">The folder (of <paramref name="folder"/>) the set is built into; "published" unless the test publishes it from there.</param>
    public static string Build(TemporaryFolder folder, int version, bool withPatch = false, string into = "published")
    {
        var keys = folder["keys"];
        var publicKeyFile = Path.Combine(keys, "content-signing.pub");
        if (!File.Exists(publicKeyFile)) Tarn("keys", "generate", "--out", keys);
        var source = ContentSets.DefaultSourceDirectory()!;
        var hotFix = withPatch ? ContentSets.DefaultPatchHotFixAssembly() : ContentSets.DefaultHotFixAssembly();
        if (withPatch)
        {
            CopyInto(source, folder["patched"]);
            CopyInto(SamplePatch.DefaultDirectory()!, folder["patched"]);
            source = folder["patched"];
        }
        Tarn("content", "build", source, "--out", folder[into], "--platform", RoadLayout.Platform, "--res-version", version.ToString(CultureInfo.InvariantCulture),
            "--hotfix", hotFix ?? throw new InvalidOperationException("The sample hot-fix assembly is not built beside the tests."),
            "--sign-key", Path.Combine(keys, "content-signing.key"));
        Tarn("content", "verify", folder[into], "--public-key", publicKeyFile);
        File.WriteAllText(folder["versions.json"],
            $$$"""{"{{{RoadLayout.Platform}}}": {"Platform": "{{{RoadLayout.Platform}}}", "AppVersion": "1.0.0", "ResVersion": {{{version}}}, "ResURL": ""}}""");
        return publicKeyFile;
    }

    /// <summary>The publisher's private key (PEM) made by <see cref="Build"/>, to sign a changed list with.</summary>
    public static string PrivateKeyPem(TemporaryFolder folder) => File.ReadAllText(Path.Combine(folder["keys"], "content-signing.key"));

    static void Tarn(params string[] arguments)
    {
        var result = PlayerProcess.Tool.Run(arguments);
        Assert.True(result.ExitCode == 0, $"tarn {string.Join(' ', arguments)}: {result}");
    }

    static void CopyInto(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }

    /// <summary>The version service and content server for the set (what <c>tarn serve</c> runs), on a port the system picks.</summary>
    public static Task<ContentService> ServeAsync(TemporaryFolder folder) => ContentService.StartAsync(new ServiceOptions
    {
        Urls = "http://127.0.0.1:0",
        ContentDirectory = folder["published"],
        VersionsFile = folder["versions.json"],
    });
}
