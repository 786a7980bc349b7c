/*
 * Exercises the loaded hot-fix host through ILRMgr: loading and starting the sample, the per-frame
 * update, calls by name, text lookup, the debug switch and logging. Nearly every test calls
 * LoadSample first and then goes through Mgr.ILR, checking the outcome in hot-fix statics, in
 * BundleRequests or in the captured log. Options such as DebugSwitch have to be set before
 * LoadSample, because they decide what is loaded and started. Calling UseConnection with null is
 * the way the tests make a later GetLang throw inside hot-fix code.
 */
using System.Net;
using System.Net.Sockets;
using Tarn.Engine.Logging;
using Tarn.Engine.Storage;

namespace Tarn.Framework.Tests.Script;

public sealed class HotFixHostTests : HotFixHostTest
{
    [Fact]
    public void Initialize_LoadsTheBundledAssembly_AndStartShowsTheFirstScreenFromTheConfigDatabase()
    {
        var domain = LoadSample();

        // Exactly two assets are requested, the code and then its signature. With the debug switch
        // off no symbols are asked for, so a third entry would fail here.
        Assert.Equal(
            [(AssemblyPath, "HotFix_Tarn"), (AssemblyPath, "HotFix_Tarn_sig")],
            BundleRequests);
        Assert.True(domain.TryGetType("HotFix_Tarn.Main", out _));

        Mgr.ILR.StartMain();
        Assert.Equal(false, HotFixStatic("HotFix_Tarn.Main", "IsFirstScreenReady"));
        // The hot-fix routine waits for the next frame, so the screen is up within two frames.
        Step(2);
        Assert.Equal(true, HotFixStatic("HotFix_Tarn.Main", "IsFirstScreenReady"));
        Assert.Equal(["塔恩", "开始"], (IReadOnlyList<string>)HotFixStatic("HotFix_Tarn.Main", "ShownTexts")!);
        Assert.DoesNotContain(Log.Entries, e => e.Severity is LogSeverity.Error or LogSeverity.Exception);
    }

    [Fact]
    public void CallHotFixMainUpdate_RunsTheHotFixUpdateEveryFrameWithItsDelta()
    {
        LoadSample();
        Mgr.ILR.StartMain();

        // The update is called directly and no frame is stepped, so only these calls count: 30
        // updates of 0.25 give 7.5 elapsed.
        for (var frame = 0; frame < 30; frame++) Mgr.ILR.CallHotFixMainUpdate(0.25f);

        Assert.Equal(30, HotFixStatic("HotFix_Tarn.Main", "Frames"));
        Assert.Equal(7.5f, (float)HotFixStatic("HotFix_Tarn.Main", "Elapsed")!, 3);
    }

    [Fact]
    public void Invoke_NeverThrows_LogsTheFailureAndGivesNone()
    {
        CreateTaskManager();
        Mgr.ILR = BaseMgr<ILRMgr>.Create();
        // The manager exists but has loaded nothing yet, so even the first call must end in a log
        // line and null.
        Assert.Null(Mgr.ILR.Invoke(Mgr.ILR.HotFixClass, "OnFocus", null));
        Assert.Contains("ILRInvokeError:HotFix_Tarn.ILRMainCall,OnFocus,the hot-fix assembly is not loaded", Log.Messages(LogSeverity.Error));

        LoadSample();
        // Drops the "not loaded" error, so that the count below covers only the calls that follow.
        Log.Clear();
        Assert.Null(Mgr.ILR.Invoke(Mgr.ILR.HotFixClass, "NoSuchMethod", ["x"]));
        Assert.Null(Mgr.ILR.Invoke("HotFix_Tarn.NoSuchClass", "Start", null));
        // A hot-fix exception is caught too: GetLang of an unopened database throws inside the hot-fix code.
        Mgr.ILR.Invoke("HotFix_Tarn.Framework", "UseConnection", [null]);
        Assert.Null(Mgr.ILR.Invoke(Mgr.ILR.HotFixClass, "GetLang", ["Login_Title", -1]));

        var errors = Log.Messages(LogSeverity.Error).ToList();
        // Three errors for four calls: UseConnection itself logged none. They stand in call order
        // and tell apart a missing method, a missing type and an exception thrown by the hot-fix
        // code.
        Assert.Equal(3, errors.Count);
        Assert.Equal("ILRInvokeError:HotFix_Tarn.ILRMainCall,NoSuchMethod,Script type 'HotFix_Tarn.ILRMainCall' has no method 'NoSuchMethod' with 1 parameter(s).", errors[0]);
        Assert.StartsWith("ILRInvokeError:HotFix_Tarn.NoSuchClass,Start,Script type 'HotFix_Tarn.NoSuchClass' is not loaded", errors[1]);
        Assert.StartsWith("ILRInvokeError:HotFix_Tarn.ILRMainCall,GetLang,The configuration database is not open", errors[2]);
    }

    [Fact]
    public void ByNameCalls_ReachTheHotFixEventHandlers_WithTheirArgumentCounts()
    {
        LoadSample();

        // The two AdPlayCallBack calls pass one and two arguments, and both must find a matching
        // handler. Each handler records its name, a colon and its arguments joined by commas, so a
        // call without arguments ends in the colon.
        Mgr.ILR.CallHotFix("login_success", ["token"]);
        Mgr.ILR.CallHotFix("AdPlayCallBack", ["OnAdClose"]);
        Mgr.ILR.CallHotFix("AdPlayCallBack", ["OnAdShowFailed", "3"]);
        Mgr.ILR.Invoke(Mgr.ILR.HotFixClass, "OnFocus", null);
        Mgr.ILR.Invoke(Mgr.ILR.HotFixClass, "OnApplicationQuit", null);

        Assert.Equal(
            ["login_success:token", "AdPlayCallBack:OnAdClose", "AdPlayCallBack:OnAdShowFailed,3", "OnFocus:", "OnApplicationQuit:"],
            (List<string>)HotFixStatic("HotFix_Tarn.ILRMainCall", "Events")!);
    }

    [Fact]
    public void CallHotFixGetLang_ReturnsEachKeysText_AndPassesHotFixExceptionsOn()
    {
        LoadSample();

        // With -1 the texts come back in Chinese, with 1 in English. A key that has no row is
        // returned as it is, so a missing text shows its key on screen.
        Assert.Equal("塔恩", Mgr.ILR.CallHotFixGetLang("Login_Title", -1));
        Assert.Equal("开始", Mgr.ILR.CallHotFixGetLang("Login_Start", -1));
        Assert.Equal("Sword", Mgr.ILR.CallHotFixGetLang("Item_Sword", 1));
        Assert.Equal("Unknown_Key", Mgr.ILR.CallHotFixGetLang("Unknown_Key", -1));

        Mgr.ILR.Invoke("HotFix_Tarn.Framework", "UseConnection", [null]);
        // Unlike Invoke, this call does not turn a hot-fix failure into null, so its callers must
        // be ready for the exception.
        var failure = Assert.Throws<InvalidOperationException>(() => Mgr.ILR.CallHotFixGetLang("Login_Title", -1));
        Assert.Contains("configuration database is not open", failure.Message);
    }

    [Fact]
    public void DebugSwitchOff_ReadsNoSymbols_StartsNoService_SilencesLogs_AndStoresZero()
    {
        LoadSample();

        Assert.DoesNotContain(BundleRequests, r => r.AssetName == "HotFix_Tarn_pdb");
        Assert.Null(Mgr.ILR.appdomain!.DebugService);
        Assert.False(CLog.isShowLog);
        Assert.Equal(false, HotFixStatic("HotFix_Tarn.CLog", "IsShowLog"));
        Assert.Contains("是否启用调试:否(并且不显示日志)", Log.Messages(LogSeverity.Info));
        // The default of -1 would come back if the key were missing, so 0 proves that the value
        // was really written.
        Assert.Equal(0, KeyValueStore.For(World).GetInt(ILRMgr.ReporterMsgLogKey, -1));
    }

    [Fact]
    public void DebugSwitchOn_LoadsSymbols_AndServesTheDebugServiceOnLoopbackOnly()
    {
        Runtime.Options.DebugSwitch = true;
        // Port 0 lets the system pick a free port, which keeps parallel runs from colliding. The
        // real number must then be read from service.Port.
        Runtime.Options.DebugServicePort = 0;
        var domain = LoadSample();

        Assert.Contains(BundleRequests, r => r.AssetName == "HotFix_Tarn_pdb");
        var service = domain.DebugService;
        Assert.NotNull(service);
        Assert.Equal(IPAddress.Loopback, service.EndPoint.Address);
        using (var client = new TcpClient())
        {
            client.Connect(IPAddress.Loopback, service.Port);
            using var stream = client.GetStream();
            // The exchange is line by line. AutoFlush sends "ping" before the blocking read below,
            // and the fixed newline avoids the "\r\n" that WriteLine would send on Windows.
            using var writer = new StreamWriter(stream) { AutoFlush = true, NewLine = "\n" };
            using var reader = new StreamReader(stream);
            writer.WriteLine("ping");
            Assert.Equal("OK 1", reader.ReadLine());
            Assert.Equal("pong", reader.ReadLine());
        }
        Assert.True(CLog.isShowLog);
        Assert.Equal(1, KeyValueStore.For(World).GetInt(ILRMgr.ReporterMsgLogKey, -1));

        // With the service up, a failing hot-fix call also logs its hot-fix stack.
        Mgr.ILR.Invoke("HotFix_Tarn.Framework", "UseConnection", [null]);
        Mgr.ILR.Invoke(Mgr.ILR.HotFixClass, "GetLang", ["Login_Title", -1]);
        var stack = Assert.Single(Log.Messages(LogSeverity.Error), m => m.StartsWith("[ILR Error]:", StringComparison.Ordinal));
        Assert.Contains("HotFix_Tarn.ILRMainCall.GetLang", stack);
        // A source file name in the stack needs the symbols, which are only loaded with the switch
        // on.
        Assert.Contains("ILRMainCall.cs", stack);

        // Disposing the manager must also close the listener, so a new connection to the same port
        // is refused.
        Mgr.ILR.Dispose();
        Assert.Throws<SocketException>(() => new TcpClient().Connect(IPAddress.Loopback, service.Port));
    }

    [Fact]
    public void HotFixLogStackTrace_WritesTheTextAndTheHotFixStack_EvenWithLoggingSwitchedOff()
    {
        LoadSample();
        Assert.False(CLog.isShowLog);
        // The framework and the hot-fix code each have a CLog with its own switch. Only the
        // hot-fix one is turned on here.
        Mgr.ILR.Invoke("HotFix_Tarn.CLog", "SetIsShowLog", [true]);
        Log.Clear();

        Mgr.ILR.Invoke("HotFix_Tarn.CLog", "Log", ["hello"]);
        Mgr.ILR.Invoke("HotFix_Tarn.CLog", "Error", ["broken"]);
        // The framework's switch is still off, so this call must leave nothing. A second info
        // entry would break the Single check below.
        CLog.LogStackTrace("native call, silenced");

        var info = Assert.Single(Log.Messages(LogSeverity.Info));
        // The text comes first, and the stack follows after a line break.
        Assert.StartsWith("hello\n", info, StringComparison.Ordinal);
        Assert.Contains("HotFix_Tarn.CLog.Log", info);
        var error = Assert.Single(Log.Messages(LogSeverity.Error));
        Assert.StartsWith("broken\n", error, StringComparison.Ordinal);
        Assert.Contains("HotFix_Tarn.CLog.Error", error);
    }
}
