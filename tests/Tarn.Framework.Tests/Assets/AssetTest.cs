using AssetBundles;
using Tarn.Content;
using Tarn.Engine.Platform;

namespace Tarn.Framework.Tests.Assets;

/// <summary>
/// Base of the asset tests: the sample content built into a temporary packaged folder, its bundle locations
/// published the way the version check settles them, the task manager and the asset manager created.
/// </summary>
public abstract class AssetTest : FrameworkTest, IDisposable
{
    protected AssetTest()
    {
        Root = Path.Combine(Path.GetTempPath(), "tarn-assets-" + Guid.NewGuid().ToString("N"));
        Packaged = Path.Combine(Root, "Packaged", "Linux") + "/";
        AppInfo.Configure(World, new AppInfoOptions { TemporaryCachePath = Path.Combine(Root, "cache"), PersistentDataPath = Path.Combine(Root, "data") });
        AppSetting.Configure(new AppEnvironment { Platform = AppPlatform.LinuxPlayer, StreamingAssetsDir = Path.Combine(Root, "Packaged"), PersistentDataDir = Path.Combine(Root, "data") });
        AppSetting.IsRelease = true;
        Build = ContentBuilder.Build(new ContentBuildOptions { SourceDirectory = SampleContent, OutputDirectory = Packaged, Platform = "Linux", ComponentTypes = Tarn.Framework.PlayerComponentTypes.Create() });
        CreateTaskManager();
        Mgr.Assetbundle = BaseMgr<AssetbundleMgr>.Create();
    }

    protected string Root { get; }

    /// <summary>The packaged folder of the platform, ending in "/".</summary>
    protected string Packaged { get; }

    protected ContentBuildResult Build { get; }

    /// <summary>
    /// Settles the bundle set from the packaged list as the version check does: every row's location, packaged
    /// rows under the packaged folder's address, the others under the writable folder's.
    /// </summary>
    protected void Publish()
    {
        var list = new ABResInfo(File.ReadAllText(Path.Combine(Packaged, AppSetting.ABFiles)), true);
        foreach (var row in list.dicFileInfo.Values)
            AssetBundleManager.assetBundleURL.Add(row.File, (row.isStreaming ? AppSetting.StreamingAssetsURL : AppSetting.PersistentDataURL) + row.File);
    }

    /// <summary>Publishes the locations and runs the boot chain's asset step to its end.</summary>
    protected void InitializeAssets()
    {
        Publish();
        Await(Mgr.Assetbundle.Initialize);
        Assert.NotNull(AssetBundleManager.AssetBundleManifestObject);
    }

    /// <summary>
    /// Runs a routine as a root and steps frames until it has ended; fails rather than hangs. The routine is made
    /// inside the root's step, as routines must be, so it is passed as a function.
    /// </summary>
    protected void Await(Func<CTask> task, int maxFrames = 3000)
    {
        var done = false;
        Wrap(task, () => done = true).Run();
        StepUntil(() => done, maxFrames);
    }

    protected T Await<T>(Func<CTask<T>> task, int maxFrames = 3000)
    {
        var done = false;
        T result = default!;
        WrapValue(task, v => { result = v; done = true; }).Run();
        StepUntil(() => done, maxFrames);
        return result;
    }

    protected void StepUntil(Func<bool> condition, int maxFrames = 3000) =>
        Assert.True(WorldFrames.StepUntil(World, condition, maxFrames), $"Not done within {maxFrames} frames. Log:\n" + string.Join("\n", Log.Entries.Select(e => e.Severity + " " + e.Message + " " + e.Exception)));

    static async CTask Wrap(Func<CTask> task, Action done)
    {
        await task();
        done();
    }

    static async CTask WrapValue<T>(Func<CTask<T>> task, Action<T> done) => done(await task());

    protected IEnumerable<string> Errors => Log.Messages(Tarn.Engine.Logging.LogSeverity.Error);

    protected static string SampleContent
    {
        get
        {
            return Path.Combine(Tarn.Testing.RepositoryRoot.Folder, "samples", "content");
        }
    }

    public new void Dispose()
    {
        base.Dispose();
        try { Directory.Delete(Root, recursive: true); }
        catch (DirectoryNotFoundException) { }
        GC.SuppressFinalize(this);
    }
}
