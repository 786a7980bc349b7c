/// <summary>
/// The application's settings: build flags fixed at start-up, flags from the version service, the version service
/// address, platform name and type, the data directories in path and URL form, and the content layout's constants.
/// </summary>
/// <remarks>
/// The path forms are computed on every read from the configured <see cref="AppEnvironment"/>; every directory form
/// ends with "/" because callers append file names directly.
/// </remarks>
public static class AppSetting
{
#pragma warning disable CA2211 // process-wide settings that start-up, the version check and the hot-fix code write
    public static bool IsRelease;
    public static bool IsVersionCheck = true;
    public static bool IsLocalResServer;
    public static bool LoaddelayTest;
    public static bool ILRNotABTest;
    public static bool EditorVerCheckt;
    public static bool IsEncryptHotFix;
    public static bool IsOnekeyLogin;
    public static string[] CopyAssetBundlesDirs = ["ui", "textures", "font", "effect", "sound"];
    public static bool IsForcedUpdate;
    public static bool IsAPPDownLoad;
    public static int ApkState;
    public static bool IsCDN;
    public static string? m_HTTPServerURL;
    public static string? HTTPLoginURL;
    public static int ServState;
    public static string[] BundleArtResFolders = ["Textures", "Prefabs", "Materials"];
#pragma warning restore CA2211

    public const string ExtName = ".kessel";
    public const string UIAtlasDir = "UIAtlas/";
    public const string SkeletonDataAssetDir = "SkeletonAnimation/";
    public const string SkeletonDataExtName = ".asset";
    public const string SkeletonDataName = "_SkeletonData";
    public const string HotFixName = "HotFix_Tarn";
    public const string ProjectName = "Tarn";
    public const string ConfigName = "Config";
    public const bool HotFixUnbound = true;
    public const string ConfigBundleDir = "Data/Config/";
    public const string HoxFixBundleDir = "Data/HotFix/";
    public const string ABFiles = "ABFiles.txt";
    public const string MapDataDir = "Data/MapData/";
    public const string BundleResDir = "Assets/GameRes/BundleRes/";
    public const string BundleArtResDir = "Assets/GameRes/ArtRes/";

    // The bound framework runtime's settings; a detached set until a runtime binds its own.
    static AppSettingState state = new();

    /// <summary>Supplies the platform, mode, directories and device facts (from the player or the engine's application service).</summary>
    public static void Configure(AppEnvironment appEnvironment)
    {
        ArgumentNullException.ThrowIfNull(appEnvironment);
        state.environment = appEnvironment;
    }

    /// <summary>
    /// Supplies the deployment's version service addresses, transfer stall timeout and rate floor (see
    /// <see cref="AppServerSettings.Load"/>); the timeout and the floor become every web request's defaults.
    /// </summary>
    public static void ConfigureServers(AppServerSettings serverSettings)
    {
        ArgumentNullException.ThrowIfNull(serverSettings);
        serverSettings.Validate();
        state.servers = serverSettings;
        Tarn.Engine.Net.WebRequestOptions.DefaultStallTimeout = TimeSpan.FromSeconds(serverSettings.TransferStallSeconds);
        Tarn.Engine.Net.WebRequestOptions.DefaultRateFloor = serverSettings.RateFloor;
    }

    /// <summary>
    /// Supplies the content trust and cipher settings (see <see cref="AppContentSettings.Load"/>) and configures the
    /// DES helpers with them.
    /// </summary>
    public static void ConfigureContent(AppContentSettings contentSettings)
    {
        ArgumentNullException.ThrowIfNull(contentSettings);
        var iv = contentSettings.InitialisationVectorBytes();
        if (iv is not null) DesSettings.Configure(iv, contentSettings.DesKeyAddend);
        state.content = contentSettings;
    }

    /// <summary>Supplies the download pacing (see <see cref="AppUpdateSettings.Load"/>).</summary>
    public static void ConfigureUpdate(AppUpdateSettings updateSettings)
    {
        ArgumentNullException.ThrowIfNull(updateSettings);
        updateSettings.Validate();
        state.update = updateSettings;
    }

    /// <summary>At most this many new bundle downloads start in one frame; 1 unless the player's settings raise it.</summary>
    public static int DownloadLaunchesPerFrame => state.update.DownloadLaunchesPerFrame;

    /// <summary>When a bundle download worker takes its next file; in the frame's pass unless the player's settings say otherwise.</summary>
    public static DownloadPacing DownloadPacing => state.update.DownloadPacing;

    /// <summary>Whether the boot loads the hot-fix assembly on a worker thread; in the frame unless the player's settings say otherwise.</summary>
    public static bool LoadHotFixOffMainThread => state.update.LoadHotFixOffMainThread;

    /// <summary>Which address a bundle download asks for; the row's name unless the player's settings say its digest.</summary>
    public static ContentAddresses ContentAddresses => state.update.ContentAddresses;

    /// <summary>Content addresses tried after the version answer's own; none unless the player's settings list them.</summary>
    public static IReadOnlyList<string> ContentMirrors => state.update.ContentMirrors;

    /// <summary>Whether changed files are fetched as published patches where the installed copy is their base.</summary>
    public static bool DownloadPatches => state.update.DownloadPatches;

    /// <summary>Files of at least this size are downloaded resumably; 8 MiB unless the player's settings say otherwise.</summary>
    public static long RangeDownloadMinBytes => state.update.RangeDownloadMinBytes;

    public static AppEnvironment Environment => state.environment;

    /// <summary>A remote bundle list must be signed; only the development mode may switch this off.</summary>
    public static bool IsContentSignatureRequired => state.content.VerifyContentSignature || !state.environment.IsEditor;

    /// <summary>True in the player's development mode, which stands for running in the editor.</summary>
    public static bool IsEditor => state.environment.IsEditor;

    public static string ReleaseServerURL => state.servers.ReleaseServerURL;

    public static string TestServerURL => state.servers.TestServerURL;

    public static string EditorTestServer => state.servers.EditorTestServerURL;

    public static string? HTTPServerURL => m_HTTPServerURL;

    /// <summary>The key content signatures (the hot-fix assembly's among them) are verified with; none when not configured.</summary>
    public static string? ContentPublicKey => state.servers.ContentPublicKey;

    public static EAppServerType HttpServerType => state.httpServerType;

    /// <summary>Selects the release version service.</summary>
    public static void SetHttpServer()
    {
        m_HTTPServerURL = ReleaseServerURL;
        state.httpServerType = EAppServerType.ReleaseServer;
        IsCDN = true;
    }

    public static EPlatformType PlatformType => EPlatformType.OWN_Quick;

    /// <summary>The platform folder of the running platform; none for editors and unknown platforms.</summary>
    public static string? PlatformName => GetPlatformName(state.environment.Platform);

    public static string? GetPlatformName(AppPlatform platform) => platform switch
    {
        AppPlatform.Android => "Android",
        AppPlatform.IPhonePlayer => "iOS",
        AppPlatform.WebGLPlayer => "WebGL",
        AppPlatform.WindowsPlayer => "Windows",
        AppPlatform.OSXPlayer => "OSX",
        AppPlatform.LinuxPlayer => "Linux",
        _ => null,
    };

    public static string PersistentDataPath => state.environment.PersistentDataDir + "/" + PlatformName + "/";

    /// <summary>
    /// Where an update's new files wait until all of them are verified (the staging folder in the data folder); the
    /// live set in <see cref="PersistentDataPath"/> is untouched until the update switches over.
    /// </summary>
    public static string StagingDataPath => state.environment.PersistentDataDir + "/Staging/" + PlatformName + "/";

    /// <summary>The update road's body limits (settings).</summary>
    public static long VersionAnswerMaxBytes => state.content.VersionAnswerMaxBytes;

    public static long BundleListMaxBytes => state.content.BundleListMaxBytes;

    public static long InstallerMaxBytes => state.content.InstallerMaxBytes;

    /// <summary>"file:///" and the path; a rooted path's own leading slash is the third, so the address never has four.</summary>
    public static string PersistentDataURL => PersistentDataPath.StartsWith('/') ? "file://" + PersistentDataPath : "file:///" + PersistentDataPath;

    public static string StreamingAssetsPath => state.environment.StreamingAssetsDir + "/" + PlatformName + "/";

    /// <summary>The packaged directory serves as a URL for reading as it is.</summary>
    public static string StreamingAssetsURL => StreamingAssetsPath;

    public static string StreamingAssetsDir => state.environment.StreamingAssetsDir;

    public static string ILRCodeDir => state.environment.HotFixDevelopmentDir is { Length: > 0 } folder
        ? Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)).Replace('\\', '/') + "/"
        : Path.GetFullPath("../Product/ILR/").Replace('\\', '/');

    /// <summary>Whether the hot-fix code comes from a watched development folder and is reloaded when it changes.</summary>
    public static bool IsHotFixLiveReload => state.environment.IsEditor && state.environment.HotFixDevelopmentDir is { Length: > 0 };

    public static string ExportResBaseDir => Path.GetFullPath("../Product/AssetBundles/").Replace('\\', '/');

    /// <summary>
    /// Makes <paramref name="settings"/> the settings the properties read and puts the public fields and the web
    /// request defaults back to their first-use values: a framework runtime starting or going away.
    /// </summary>
    internal static void Bind(AppSettingState settings)
    {
        state = settings;
        IsRelease = false;
        IsVersionCheck = true;
        IsLocalResServer = false;
        LoaddelayTest = false;
        ILRNotABTest = false;
        EditorVerCheckt = false;
        IsEncryptHotFix = false;
        IsOnekeyLogin = false;
        CopyAssetBundlesDirs = ["ui", "textures", "font", "effect", "sound"];
        IsForcedUpdate = false;
        IsAPPDownLoad = false;
        ApkState = 0;
        IsCDN = false;
        m_HTTPServerURL = null;
        HTTPLoginURL = null;
        ServState = 0;
        BundleArtResFolders = ["Textures", "Prefabs", "Materials"];
        Tarn.Engine.Net.WebRequestOptions.DefaultStallTimeout = TimeSpan.FromSeconds(AppServerSettings.DefaultTransferStallSeconds);
        Tarn.Engine.Net.WebRequestOptions.DefaultRateFloor = Tarn.Engine.Net.TransferRateFloor.SlowPhoneNetwork;
    }
}
