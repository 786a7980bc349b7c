using System.Globalization;
using Tarn.Content;
using Tarn.Content.Config;
using Tarn.Content.Extensions;
using Tarn.Content.HotFix;
using Tarn.Engine.Security;
using Tarn.Service;
using Tarn.Service.Faults;
using Tarn.Service.Versions;

namespace Tarn.Tool.Trials;

/// <summary>
/// The published set the trials update to: the content source plus padding bundles (so that the download takes
/// seconds), the hot-fix assembly, signed by a key of its own; and the services that serve it, one per worker.
/// </summary>
public sealed class TrialContent
{
    public const string Platform = "Linux";

    TrialContent(string published, string versionsFile, string publicKeyFile, BundleRows rows)
    {
        PublishedDirectory = published;
        VersionsFile = versionsFile;
        PublicKeyFile = publicKeyFile;
        Rows = rows;
    }

    public string PublishedDirectory { get; }

    public string VersionsFile { get; }

    public string PublicKeyFile { get; }

    /// <summary>The published list's rows.</summary>
    public BundleRows Rows { get; }

    /// <summary>Builds the set into <paramref name="folder"/>: a copy of the source with the padding, built and signed.</summary>
    /// <param name="paddingBytes">The size of each padding file; with <paramref name="varySizes"/>, the largest of sizes drawn from 1 KiB up.</param>
    public static TrialContent Build(string folder, string sourceDirectory, string hotFixAssembly, int resourceVersion, int paddingFiles, int paddingBytes, int seed,
        bool varySizes = false)
    {
        var source = Path.Combine(folder, "source");
        if (Directory.Exists(source)) Directory.Delete(source, recursive: true);
        CopyTree(sourceDirectory, source);
        var random = new Random(seed);
        var padding = Path.Combine(source, "Padding");
        Directory.CreateDirectory(padding);
        for (var i = 0; i < paddingFiles; i++)
        {
            var bytes = new byte[varySizes ? random.Next(Math.Min(1024, paddingBytes), paddingBytes + 1) : paddingBytes];
            random.NextBytes(bytes);
            File.WriteAllBytes(Path.Combine(padding, $"pad_{i:000}.bytes"), bytes);
        }

        var (privateKey, publicKey) = ContentSignature.GenerateKeyPair();
        var publicKeyFile = Path.Combine(folder, "publisher.pub.pem");
        File.WriteAllText(publicKeyFile, publicKey);
        var published = Path.Combine(folder, "published", Platform);
        var contributors = new List<IContentContributor>();
        if (ConfigDatabaseContributor.ForSource(source) is { } tables) contributors.Add(tables);
        contributors.Add(new HotFixContributor(hotFixAssembly, privateKey));
        ContentBuilder.Build(new ContentBuildOptions
        {
            SourceDirectory = source,
            OutputDirectory = published,
            Platform = Platform,
            ResourceVersion = resourceVersion,
            VersionText = "crash trials, resource version " + resourceVersion.ToString(CultureInfo.InvariantCulture),
            Contributors = contributors,
            SigningKeyPem = privateKey,
            ComponentTypes = Tarn.Framework.PlayerComponentTypes.Create(),
            RequireUIRoot = true,
        });
        var versionsFile = Path.Combine(folder, "versions.json");
        Tarn.Service.Versions.VersionsFile.Save(versionsFile, new Dictionary<string, VersionRecord?>
        {
            [Platform] = new() { Platform = Platform, AppVersion = "1.0.0", ResVersion = resourceVersion, ResURL = "" },
        });
        var rows = BundleRows.Read(Path.Combine(published, BundleRows.ListName))
            ?? throw new InvalidDataException("The built set has no readable bundle list.");
        return new TrialContent(published, versionsFile, publicKeyFile, rows);
    }

    /// <summary>The listed files (the bundles), which faults are aimed at; the version service and the list stay whole.</summary>
    public ISet<string> ListedFiles => Rows.Files.Keys.ToHashSet(StringComparer.Ordinal);

    /// <summary>Starts a service of the set on 127.0.0.1 (a system-assigned port) with the faults, every request noted.</summary>
    public Task<ContentService> ServeAsync(FaultOptions faults, Action<string> log) => ContentService.StartAsync(new ServiceOptions
    {
        Urls = "http://127.0.0.1:0",
        ContentDirectory = PublishedDirectory,
        VersionsFile = VersionsFile,
        Log = log,
        Faults = faults,
    });

    static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var directory in Directory.EnumerateDirectories(from))
            if (!Path.GetFileName(directory).StartsWith('.')) CopyTree(directory, Path.Combine(to, Path.GetFileName(directory)));
        foreach (var file in Directory.EnumerateFiles(from))
            if (!Path.GetFileName(file).StartsWith('.')) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
    }
}
