/*
 * Boots the hot-fix host through the Main component, with a ManagersChain that has HotFixOnly set,
 * and checks what the world, the log and the script domain show afterwards. Each test puts the
 * chain into Runtime.Options before it adds Main, then advances the world with Step and reads
 * hot-fix statics by name through HotFixStatic. A good boot is followed from its first update to
 * quit. The rest cover an entry point that fails, a wrong signature and a load on a worker thread,
 * where main.isStart and Exceptions tell how the boot ended.
 */
using Tarn.Engine;
using Tarn.Framework.Tests.Boot;

namespace Tarn.Framework.Tests.Script;

/// <summary>The entry component driving the real hot-fix host: boot, entry point, one update per frame, focus and quit.</summary>
public sealed class HotFixBootTests : HotFixHostTest
{
    [Fact]
    public void EntryComponent_LoadsAndStartsTheHotFix_ThenCallsItsUpdateEveryFrame_AndForwardsFocusAndQuit()
    {
        Runtime.Options.BootChain = new ManagersChain { HotFixOnly = true };
        var main = new GameObject("Main").AddComponent<Main>();

        Step();
        Assert.True(main.isStart);
        // The UI steps are skipped above: the sample's first screen gets a UI root and a panel source of its own.
        Mgr.UI.UIRoot = new GameObject("UIRoot", withRectTransform: true).GetComponent<RectTransform>()!;
        Mgr.UI.PrefabLoader = (_, asset) => RoutineBase.Continue(new GameObject(asset, withRectTransform: true));
        Mgr.ILR.Invoke("HotFix_Tarn.Framework", "UseConnection", [Database]);
        Assert.Equal(1, HotFixStatic("HotFix_Tarn.Main", "Frames"));

        // The step that set isStart also ran the first update, so nine more make 10. Elapsed sums
        // the same 10 frame deltas as floats, hence the comparison to 4 decimals.
        Step(9);
        Assert.Equal(10, HotFixStatic("HotFix_Tarn.Main", "Frames"));
        Assert.Equal(10 * Frame, (float)HotFixStatic("HotFix_Tarn.Main", "Elapsed")!, 4);
        // The first screen is ready once the update screen has been closed (its bar fills for 0.3 s first).
        Assert.Equal(false, HotFixStatic("HotFix_Tarn.Main", "IsFirstScreenReady"));
        Step(30);
        Assert.Equal(true, HotFixStatic("HotFix_Tarn.Main", "IsFirstScreenReady"));

        World.SetApplicationFocus(false);
        World.SetApplicationFocus(true);
        Step();
        World.Quit();
        Step();
        // Focus was lost and regained, yet one OnFocus is expected: only one of the two changes
        // reaches the hot-fix as such an event. The filter drops recorded calls that do not start
        // with "On", and the order must be focus, then quit.
        var events = (List<string>)HotFixStatic("HotFix_Tarn.ILRMainCall", "Events")!;
        Assert.Equal(["OnFocus:", "OnApplicationQuit:"], events.Where(e => e.StartsWith("On", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The first row makes Start throw the given text, which must turn up in the log. The second
    /// passes null, so there is no Start to call and the logged error has to name the method
    /// instead.
    /// </summary>
    [Theory]
    [InlineData("start failed on purpose", "start failed on purpose")]
    [InlineData(null, "'Start'")]
    public void AnEntryPointThatThrowsOrIsMissing_StopsTheBootOnItsAlert_AndUpdateIsNeverCalled(string? startThrows, string logged)
    {
        // Update would call the framework's quit: were it ever called, the world would be told to quit.
        ServeSigned(EmittedHotFix.With("HotFix_Tarn.Main", typeof(Utils).GetMethod(nameof(Utils.ApplicationQuit)), startThrows));
        var chain = new ManagersChain { HotFixOnly = true };
        Runtime.Options.BootChain = chain;
        var main = new GameObject("Main").AddComponent<Main>();

        Step(5);

        Assert.NotNull(Mgr.ILR.appdomain);
        Assert.False(main.isStart);
        // Five frames have run, but the failure is shown once and the boot does not try again. No
        // quit request means that Update was not reached.
        Assert.Equal(1, chain.BootFailuresShown);
        Assert.False(World.QuitRequested);
        Assert.Contains(Log.Messages(Tarn.Engine.Logging.LogSeverity.Error), e => e.StartsWith("ILRInvokeError:HotFix_Tarn.Main,Start,", StringComparison.Ordinal) && e.Contains(logged, StringComparison.Ordinal));
        var stopped = Assert.Single(Exceptions);
        Assert.IsType<HotFixLoadException>(stopped.Exception);
        Assert.Contains("'HotFix_Tarn.Main.Start' failed", stopped.Exception!.Message);
        Assert.DoesNotContain(Log.Messages(Tarn.Engine.Logging.LogSeverity.Info), m => m == "First hot-fix frame done.");
    }

    [Fact]
    public void ABadSignature_StopsTheBoot_AndTheHotFixIsNeverCalled()
    {
        // The signature asset is still there but does not belong to the assembly, so the boot
        // fails on the comparison and not on a missing asset.
        BundleTexts[(AssemblyPath, "HotFix_Tarn_sig")] = "AAAA"u8.ToArray();
        Runtime.Options.BootChain = new ManagersChain { HotFixOnly = true };
        var main = new GameObject("Main").AddComponent<Main>();

        Step(3);

        Assert.False(main.isStart);
        Assert.Null(Mgr.ILR.appdomain);
        var logged = Assert.Single(Exceptions);
        Assert.IsType<HotFixLoadException>(logged.Exception);
        Assert.Contains("'HotFix_Tarn' has a content signature that does not match", logged.Exception!.Message);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LoadedOffTheMainThread_TheBootStartsTheHotFixOrStopsOnItsSignature_AsInTheFrame(bool badSignature)
    {
        AppSetting.ConfigureUpdate(new AppUpdateSettings { LoadHotFixOffMainThread = true });
        if (badSignature) BundleTexts[(AssemblyPath, "HotFix_Tarn_sig")] = "AAAA"u8.ToArray();
        Runtime.Options.BootChain = new ManagersChain { HotFixOnly = true };
        var main = new GameObject("Main").AddComponent<Main>();

        // The load finishes on a worker: the frames go on until its result is taken up.
        for (var i = 0; i < 1000 && !main.isStart && !Exceptions.Any(); i++)
        {
            Step();
            // The sleep gives the worker real time, about two seconds over 1000 frames. The loop
            // ends early on either outcome, a start or a logged exception.
            Thread.Sleep(2);
        }

        Assert.Equal(!badSignature, main.isStart);
        if (badSignature)
        {
            Assert.Null(Mgr.ILR.appdomain);
            var logged = Assert.Single(Exceptions);
            Assert.IsType<HotFixLoadException>(logged.Exception);
            Assert.Contains("'HotFix_Tarn' has a content signature that does not match", logged.Exception!.Message);
            return;
        }
        Assert.Empty(Exceptions);
        // One update already ran in the frame that set isStart, so two more steps give 3.
        Step(2);
        Assert.Equal(3, HotFixStatic("HotFix_Tarn.Main", "Frames"));
    }
}
