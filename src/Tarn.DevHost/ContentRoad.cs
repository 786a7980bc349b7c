using Tarn.Engine.Logging;
using Tarn.Player.Boot;
using Tarn.Player.Storage;
using Tarn.Service;
using Tarn.Service.Faults;

namespace Tarn.DevHost;

/// <summary>
/// Everything the update road needs before the first scene: the packaged bundle set beside the program and,
/// without an outside server, a published set at a higher resource version, signed and served by the embedded
/// service. Disposing stops the embedded service.
/// </summary>
public sealed class ContentRoad : IUpdateSource, IVersionAnnouncer
{
    public const string ServiceFolderName = "EmbeddedService";
    public const string PublishedFolderName = "Published";
    public const string StagingFolderName = "ContentStaging";

    readonly ContentService? service;
    readonly Action<int>? announce;
    readonly Action? announceInstaller;

    ContentRoad(string serverUrl, string? publicKeyPem, ContentService? service, Action<int>? announce = null, Action? announceInstaller = null,
        ContentSourceWatch? contentWatch = null)
    {
        ContentWatch = contentWatch;
        ServerUrl = serverUrl;
        PublicKeyPem = publicKeyPem;
        this.service = service;
        this.announce = announce;
        this.announceInstaller = announceInstaller;
    }

    /// <summary>The version service base URL, ending with "/".</summary>
    public string ServerUrl { get; }

    /// <summary>PEM of the key whose owner signs the served bundle file list; null when none is known.</summary>
    public string? PublicKeyPem { get; }

    /// <summary>
    /// The watch that publishes every save of a content source given with <see cref="ContentRoadOptions.ContentSource"/>
    /// to the embedded service at the next resource version; none with an outside server or the default source.
    /// </summary>
    public ContentSourceWatch? ContentWatch { get; }

    /// <summary>The embedded service, when one runs (for its fault switches).</summary>
    public ContentService? Service => service;

    /// <summary>Lays the content out and, when <paramref name="options"/> names no server, starts the embedded one.</summary>
    /// <exception cref="Tarn.Content.ContentBuildException">The content source does not build.</exception>
    /// <remarks>
    /// The embedded service starts on a thread of its own while the content sets are checked (and built when their
    /// inputs changed): nothing asks it anything before this returns, and starting the web host takes as long as
    /// the checks.
    /// </remarks>
    public static ContentRoad Prepare(ContentRoadOptions options, PlayerDirectories directories, string platform)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(directories);
        var serviceFolder = Path.Combine(directories.WritableData, ServiceFolderName);
        var published = Path.Combine(serviceFolder, PublishedFolderName, platform);
        Task<ContentService>? serviceStart = null;
        if (options.ServerUrl is null)
        {
            Directory.CreateDirectory(published);
            serviceStart = Task.Run(() => EmbeddedService.Start(published, platform, options.AppVersion, ContentSets.PublishedResourceVersion, null,
                options.LogRequests ? line => EngineLog.Info("[service] " + line) : null));
        }
        try
        {
            return LayOutContent(options, directories, platform, published, serviceStart);
        }
        catch when (serviceStart is not null)
        {
            StopUnused(serviceStart);
            throw;
        }
    }

    static ContentRoad LayOutContent(ContentRoadOptions options, PlayerDirectories directories, string platform, string published, Task<ContentService>? serviceStart)
    {
        var source = options.ContentSource ?? ContentSets.DefaultSourceDirectory();
        if (source is null) EngineLog.Warning("No sample content source was found; the content sets are empty.");
        // The sample's patch belongs to the sample's own content; a developer's source is published as it stands.
        var patch = ContentSets.IsSampleSource(source) ? SamplePatch.DefaultDirectory() : null;
        var hotFix = options.WithoutHotFix ? null : options.HotFixAssembly ?? ContentSets.DefaultHotFixAssembly();
        if (hotFix is null && !options.WithoutHotFix) EngineLog.Warning("No sample hot-fix assembly was found beside the player; the content sets carry none.");
        // The sample's published set carries its next release, with its patch; an assembly given by the user, or the
        // sample's code on a developer's content, goes into both sets as it is.
        var publishedHotFix = patch is not null && options.HotFixAssembly is null && hotFix is not null ? ContentSets.DefaultPatchHotFixAssembly() ?? hotFix : hotFix;
        var staging = Path.Combine(directories.TemporaryCache, StagingFolderName);
        // One development key per data folder signs both sets, so the packaged hot-fix verifies as well as a downloaded one.
        var keys = DevelopmentKeys.LoadOrCreate(directories.WritableData);
        StartupTimeline.Mark("development key");

        var packaged = Path.Combine(directories.PackagedData, platform);
        var packagedBuild = ContentSets.Build(source, null, Path.Combine(staging, "packaged"), packaged, platform, ContentSets.PackagedResourceVersion, hotFix, keys);
        StartupTimeline.Mark("packaged set");
        EngineLog.Info($"Packaged set: {packagedBuild.Files.Count} files in '{packaged}' ({packagedBuild.Changed.Count()} rebuilt).");

        if (options.ServerUrl is { } outside)
        {
            // Without a key of its own the outside server is trusted with content signed by this data folder's development key.
            var publicKey = options.PublicKeyFile is null ? keys.PublicKeyPem : File.ReadAllText(options.PublicKeyFile);
            return new ContentRoad(outside.EndsWith('/') ? outside : outside + "/", publicKey, null);
        }

        var publishedBuild = ContentSets.Build(source, patch, Path.Combine(staging, "published"), published, platform, ContentSets.PublishedResourceVersion, publishedHotFix, keys);
        StartupTimeline.Mark("published set");
        EngineLog.Info($"Published set: {publishedBuild.Files.Count} files in '{published}', resource version {ContentSets.PublishedResourceVersion}, list signed.");

        var service = serviceStart!.GetAwaiter().GetResult();
        StartupTimeline.Mark("embedded service");
        // Only the bundle and installer downloads are slowed: the version answer and the lists still arrive at once.
        var rate = options.ThrottleBytesPerSecond ?? options.InstallerBytesPerSecond;
        if (rate is { } bytesPerSecond)
        {
            var throttled = new HashSet<string>(StringComparer.Ordinal);
            if (options.ThrottleBytesPerSecond is not null) throttled.UnionWith(publishedBuild.Files.Select(f => f.Name));
            if (options.InstallerBytesPerSecond is not null) throttled.Add(DevelopmentInstaller.RelativeNameFor(options.AppVersion));
            service.Faults = new FaultOptions { Throttle = new ThrottleFault { BytesPerSecond = bytesPerSecond, Files = throttled } };
        }
        EngineLog.Info($"Embedded service on {service.BaseUrl}" + (rate is null ? "." : $", downloads throttled to {rate} bytes/s."));
        var versionsFile = EmbeddedService.VersionsFileOf(published);
        var watch = options.ContentSource is null ? null : new ContentSourceWatch(source!, ContentSets.PublishedResourceVersion,
            version => ContentSets.Build(source, patch, Path.Combine(staging, "published"), published, platform, version, publishedHotFix, keys),
            version => EmbeddedService.WriteVersions(versionsFile, platform, options.AppVersion, version, forced: false));
        return new ContentRoad(service.BaseUrl, keys.PublicKeyPem, service,
            version => EmbeddedService.WriteVersions(versionsFile, platform, options.AppVersion, version, forced: true),
            // The stand-in installer is made only when it is offered: an ordinary start does not pay for it.
            () => EmbeddedService.WriteVersions(versionsFile, platform, options.AppVersion, ContentSets.PublishedResourceVersion, forced: false,
                DevelopmentInstaller.Write(published, options.AppVersion), service.BaseUrl),
            watch);
    }

    /// <summary>Stops a service that was started for content that then failed to lay out.</summary>
    static void StopUnused(Task<ContentService> serviceStart)
    {
        try
        {
            serviceStart.GetAwaiter().GetResult().DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
#pragma warning disable CA1031 // the content's failure is the one to report; a service that did not start has nothing to stop
        catch (Exception)
        {
        }
#pragma warning restore CA1031
    }

    /// <summary>The embedded service answers a newer forced version from now on; an outside server is left alone.</summary>
    public void AnnounceForcedVersion(int resourceVersion)
    {
        if (announce is null) throw new InvalidOperationException("Only the embedded service's versions can be changed; the outside server's are its publisher's.");
        announce(resourceVersion);
        EngineLog.Info($"Embedded service: resource version {resourceVersion} announced as forced.");
    }

    /// <summary>The embedded service offers its stand-in installer of the next application version from now on.</summary>
    public void AnnounceInstaller()
    {
        if (announceInstaller is null) throw new InvalidOperationException("Only the embedded service can offer the development installer; the outside server's versions are its publisher's.");
        announceInstaller();
        EngineLog.Info("Embedded service: a newer installer is offered for download inside the application.");
    }

    public void Dispose()
    {
        ContentWatch?.Dispose();
        service?.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
