/*
 * Compiles a small script assembly, signs it and loads it into a live world, so that benchmarks
 * can call its methods through Host. The constructor works in a fixed order: world and runtime,
 * settings with the public key, asset loader, managers, then one world step to drive the load. The
 * managers and settings are static, so a second instance replaces what the first one set up; keep
 * one alive at a time.
 */
using System.Text;
using Tarn.Benchmarks.Support;
using Tarn.Engine;
using Tarn.Engine.Logging;
using Tarn.Engine.Platform;
using Tarn.Engine.Security;

namespace Tarn.Benchmarks.Script;

/// <summary>
/// A running hot-fix host: a world, the task manager and <c>Mgr.ILR</c> with a minimal "HotFix_Tarn" assembly
/// (compiled in memory, signed with a fresh content key) loaded through the host's own signed bundle road.
/// </summary>
internal sealed class HostedHotFix : IDisposable
{
    /// <summary>
    /// The benchmarks find these types and methods by string and parameter count, such as
    /// "HotFix_Tarn.Main", "Update", 1, so a rename here must be repeated there.
    /// </summary>
    private const string Source = """
        namespace HotFix_Tarn;

        public static class Main
        {
            public static int Frames;
            public static float Elapsed;

            public static void Start() { }

            public static void Update(float delta)
            {
                Frames++;
                Elapsed += delta;
            }
        }

        public static class ILRMainCall
        {
            public static int Focused;

            public static void OnFocus() => Focused++;
        }

        public static class CLog
        {
            public static bool IsShowLog;

            public static void SetIsShowLog(bool isShow) => IsShowLog = isShow;
        }
        """;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tarn-bench-hotfix-" + Guid.NewGuid().ToString("N"));
    private readonly World _world;

    public HostedHotFix()
    {
        EngineLog.SetSinks(new MemoryLogSink());
        _world = World.Create();
        var runtime = FrameworkRuntime.Start(_world);
        AppInfo.Configure(_world, new AppInfoOptions { PersistentDataPath = _folder });
        // Both halves must come from this one pair: the public key goes into the settings, the
        // private key signs the assembly below.
        var keys = ContentSignature.GenerateKeyPair();
        AppSetting.ConfigureServers(new AppServerSettings { ContentPublicKey = keys.PublicKeyPem });
        AppSetting.IsRelease = true;

        var assembly = BenchAssemblyCompiler.Compile("HotFix_Tarn", Source);
        var signature = Encoding.ASCII.GetBytes(ContentSignature.Sign(assembly, keys.PrivateKeyPem));
        // Answers by asset name, with the signature under the assembly's name plus "_sig"; any
        // other name gives null.
        runtime.Options.HotFixTextAssets = new HotFixTextAssetLoader((_, name) => RoutineBase.Continue<TextAsset?>(name switch
        {
            "HotFix_Tarn" => new TextAsset(assembly, name),
            "HotFix_Tarn_sig" => new TextAsset(signature, name),
            _ => null,
        }));

        Mgr.Task = BaseMgr<CTaskMgr>.Create();
        Mgr.ILR = BaseMgr<ILRMgr>.Create();
        Exception? failure = null;
        Mgr.Task.Run(Mgr.ILR.Initialize(), e => failure ??= e);
        // The load gets this single step. If appdomain is still null afterwards, the constructor
        // throws even when no failure was reported.
        _world.Step(1f / 60f);
        if (failure is not null || Mgr.ILR.appdomain is null)
        {
            throw new InvalidOperationException("The benchmark hot-fix assembly did not load.", failure);
        }
    }

    public ILRMgr Host => Mgr.ILR;

    public void Dispose()
    {
        Mgr.ILR.Dispose();
        _world.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

}
