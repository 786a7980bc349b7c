using System.Diagnostics;
using System.Text.Json;
using Tarn.Engine;
using Tarn.Engine.Logging;
using Tarn.Engine.Platform;
using Tarn.Engine.UI;
using Tarn.Service;
using Tarn.Service.Faults;

namespace Tarn.Framework.Tests.Update;

/// <summary>
/// Base of the update road tests: real folders (packaged, writable, cache, packaged resources), a real content
/// service on 127.0.0.1 with a system-assigned port, and worlds that can be stopped and started again on the same
/// folders, as a killed and restarted process would.
/// </summary>
public abstract class UpdateRoadTest : IDisposable
{
    protected const float Frame = 1f / 60f;
    protected const string AppVersion = "1.0.0";

    readonly ILogSink[] previousSinks;
    readonly string root = Path.Combine(Path.GetTempPath(), "tarn-update-" + Guid.NewGuid().ToString("N"));
    bool checkDone;

    protected UpdateRoadTest()
    {
        previousSinks = [.. EngineLog.Sinks];
        Log = new MemoryLogSink();
        EngineLog.SetSinks(Log);
        Directory.CreateDirectory(PackagedPath);
        Directory.CreateDirectory(PublishedPath);
        WriteScreenTemplate();
        WriteVersions(new { Platform = "Linux", AppVersion, ResVersion = 1, ResURL = "" });
        Service = ContentService.StartAsync(new ServiceOptions
        {
            Urls = "http://127.0.0.1:0",
            ContentDirectory = PublishedPath,
            VersionsFile = VersionsPath,
            Log = line => { lock (requests) requests.Add(line); },
        }).GetAwaiter().GetResult();
    }

    readonly List<string> requests = [];

    /// <summary>The service's request log lines so far ("GET /name status sent/declaredB ...").</summary>
    protected string[] Requests
    {
        get { lock (requests) return [.. requests]; }
    }

    /// <summary>How many times the service answered a GET of the file.</summary>
    protected int Fetches(string file) => Requests.Count(line => line.StartsWith("GET /" + file + " ", StringComparison.Ordinal));

    protected string StagingPath => Path.Combine(PersistentRoot, "Staging", "Linux");

    protected ContentService Service { get; }

    protected MemoryLogSink Log { get; }

    protected World World { get; private set; } = null!;

    protected RecordingLauncher Launcher { get; } = new();

    protected string PackagedRoot => Path.Combine(root, "packaged");
    protected string PackagedPath => Path.Combine(PackagedRoot, "Linux");
    protected string PersistentRoot => Path.Combine(root, "data");
    protected string PersistentPath => Path.Combine(PersistentRoot, "Linux");
    protected string CachePath => Path.Combine(root, "cache");
    protected string ResourcesPath => Path.Combine(root, "resources");
    protected string PublishedPath => Path.Combine(root, "published");
    protected string VersionsPath => Path.Combine(root, "versions.json");

    protected VersionCheckUI Screen => Mgr.VersionCheck.checkUI!;

    /// <summary>A dialog is up: requested, and not yet closed with its callback run.</summary>
    protected bool DialogOpen => Screen.IsConfirmOpen && Screen.goConfirm.IsVisible();

    bool DialogGone => !Screen.IsConfirmOpen;

    protected bool CheckDone => checkDone;

    protected IEnumerable<string> Errors => Log.Messages(LogSeverity.Error);

    protected IEnumerable<LogEntry> Exceptions => Log.Entries.Where(e => e.Severity == LogSeverity.Exception);

    /// <summary>Starts a fresh world on the fixture's folders with the managers created, as the entry component does.</summary>
    protected void StartWorld(NetworkReachability reachability = NetworkReachability.ViaLocalAreaNetwork,
        SystemLanguage language = SystemLanguage.ChineseSimplified, string appVersion = AppVersion, bool signatureRequired = true, bool editor = false,
        double transferStallSeconds = AppServerSettings.DefaultTransferStallSeconds,
        double minimumTransferBytesPerSecond = AppServerSettings.DefaultMinimumTransferBytesPerSecond,
        double transferRateWindowSeconds = AppServerSettings.DefaultTransferRateWindowSeconds)
    {
        World = World.Create();
        FrameworkRuntime.Start(World);
        AppInfo.Configure(World, new AppInfoOptions
        {
            Version = appVersion,
            IsEditor = editor,
            PackagedDataPath = PackagedRoot,
            PersistentDataPath = PersistentRoot,
            TemporaryCachePath = CachePath,
            InternetReachability = reachability,
            SystemLanguage = language,
            Launcher = Launcher,
        });
        AppSetting.Configure(new AppEnvironment
        {
            Platform = AppPlatform.LinuxPlayer,
            IsEditor = editor,
            StreamingAssetsDir = PackagedRoot,
            PersistentDataDir = PersistentRoot,
            ApplicationVersion = appVersion,
        });
        AppSetting.ConfigureServers(new AppServerSettings
        {
            ReleaseServerURL = Service.BaseUrl,
            ContentPublicKey = TestContentSet.Keys.PublicKeyPem,
            TransferStallSeconds = transferStallSeconds,
            MinimumTransferBytesPerSecond = minimumTransferBytesPerSecond,
            TransferRateWindowSeconds = transferRateWindowSeconds,
        });
        AppSetting.ConfigureContent(new AppContentSettings { VerifyContentSignature = signatureRequired });
        AppSetting.SetHttpServer();
        AppSetting.IsCDN = true;
        Resources.RootDirectory = ResourcesPath;
        // The check registers the framework's components itself before it reads the packaged screen.
        Tarn.Engine.Serialization.ComponentTypeRegistry.Default.UnregisterAssembly(typeof(VersionCheckMgr).Assembly);

        var canvas = new GameObject("UICanvas", true).AddComponent<Canvas>();
        Mgr.Initialize();
        Mgr.UI.canvas = canvas;
    }

    /// <summary>Ends the world without a goodbye: routines stop where they stand, nothing more is written by the flow.</summary>
    protected void StopWorld()
    {
        World?.Dispose(); // and its framework runtime with it
        World = null!;
    }

    /// <summary>Starts the boot step <c>Check</c> as a root routine and notes when it completes.</summary>
    protected void StartCheck()
    {
        checkDone = false;
        async CTask Boot()
        {
            await Mgr.VersionCheck.Check();
            checkDone = true;
        }
        Boot().Run();
    }

    /// <summary>Steps frames (sleeping a millisecond between them for the network) until the condition holds; false at the frame cap.</summary>
    protected bool RunUntil(Func<bool> condition, int maxFrames = 20_000) => WorldFrames.StepUntil(World, condition, maxFrames);

    protected void Step(int frames) => WorldFrames.Step(World, frames);

    /// <summary>Presses a dialog button and lets its closing animation run out.</summary>
    protected void Press(Button button)
    {
        button.onClick.Invoke();
        Assert.True(RunUntil(() => DialogGone, 120), "the dialog did not close");
    }

    protected void WriteVersions(object record) => WriteVersionsFile(new Dictionary<string, object?> { ["Linux"] = record });

    protected void WriteVersionsFile(Dictionary<string, object?> records)
    {
        // The service reloads the file when its stamp changes; a fresh name for each edit keeps the stamp moving.
        var temp = VersionsPath + ".new";
        File.WriteAllText(temp, JsonSerializer.Serialize(records));
        File.Move(temp, VersionsPath, overwrite: true);
        File.SetLastWriteTimeUtc(VersionsPath, DateTime.UtcNow.AddSeconds(Interlocked.Increment(ref stampCounter)));
    }

    static int stampCounter;

    protected void SetFaults(FaultOptions faults) => Service.Faults = faults;

    protected static FaultRule Only(string file, int firstRequests) => new() { Files = new HashSet<string> { file }, FirstRequests = firstRequests };

    /// <summary>The first requests of a file get no answer for a minute: a peer that accepted and then went silent.</summary>
    protected static DelayFault Silent(string file, int firstRequests) =>
        new() { Files = new HashSet<string> { file }, FirstRequests = firstRequests, Duration = TimeSpan.FromMinutes(1) };

    /// <summary>A stall timeout short enough for a test to see it strike.</summary>
    protected const double ShortStallSeconds = 0.3;

    void WriteScreenTemplate()
    {
        var folder = Path.Combine(ResourcesPath, "VersionCheck");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "VersionCheckUI.prefab"), ScreenTemplate);
    }

    /// <summary>The update screen with every element the component needs; layout and art are left at the defaults.</summary>
    const string ScreenTemplate = """
        {"name": "VersionCheckUI", "rectTransform": {"anchorMin": {"x": 0, "y": 0}, "anchorMax": {"x": 1, "y": 1}},
         "components": [{"type": "VersionCheckUI", "fields": {
            "sliderProg": {"ref": "SliderProg#Slider"}, "downloadSlider": {"ref": "DownloadSlider#Slider"},
            "txtInfo": {"ref": "Info#Text"}, "goConfirm": {"ref": "Confirm"},
            "txtConfirmTitle": {"ref": "Confirm/Title#Text"}, "txtConfirmContent": {"ref": "Confirm/Content#Text"},
            "btnConfirm": {"ref": "Confirm/BtnConfirm#Button"}, "btnCancel": {"ref": "Confirm/BtnCancel#Button"},
            "btnConfirmText": {"ref": "Confirm/BtnConfirm/Label#Text"}, "btnCancelText": {"ref": "Confirm/BtnCancel/Label#Text"},
            "progress": {"ref": "Progress#Image"}, "txtVersion": {"ref": "Version#Text"}}}],
         "children": [
            {"name": "BG", "rectTransform": {}, "components": [{"type": "Image"}]},
            {"name": "Logo", "rectTransform": {}, "components": [{"type": "Image"}]},
            {"name": "Logo_CN", "rectTransform": {}, "components": [{"type": "Image"}]},
            {"name": "Progress", "rectTransform": {}, "components": [{"type": "Image"}]},
            {"name": "SliderProg", "rectTransform": {}, "components": [{"type": "Slider"}]},
            {"name": "DownloadSlider", "rectTransform": {}, "components": [{"type": "Slider"}]},
            {"name": "Info", "rectTransform": {}, "components": [{"type": "Text"}]},
            {"name": "Version", "rectTransform": {}, "components": [{"type": "Text"}]},
            {"name": "Confirm", "rectTransform": {}, "components": [{"type": "Image"}], "children": [
                {"name": "Title", "rectTransform": {}, "components": [{"type": "Text"}]},
                {"name": "Content", "rectTransform": {}, "components": [{"type": "Text"}]},
                {"name": "BtnConfirm", "rectTransform": {}, "components": [{"type": "Image"}, {"type": "Button"}], "children": [
                    {"name": "Label", "rectTransform": {}, "components": [{"type": "Text"}]}]},
                {"name": "BtnCancel", "rectTransform": {}, "components": [{"type": "Image"}, {"type": "Button"}], "children": [
                    {"name": "Label", "rectTransform": {}, "components": [{"type": "Text"}]}]}]}
         ]}
        """;

    public void Dispose()
    {
        StopWorld();
        Service.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Resources.RootDirectory = null;
        EngineLog.SetSinks(previousSinks);
        try { Directory.Delete(root, recursive: true); }
        catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    protected sealed class RecordingLauncher : IProcessLauncher
    {
        public List<string> Started { get; } = [];

        public void Start(ProcessStartInfo startInfo) => Started.Add(string.Join(' ', startInfo.ArgumentList.Count > 0 ? startInfo.ArgumentList : [startInfo.Arguments]));
    }
}
