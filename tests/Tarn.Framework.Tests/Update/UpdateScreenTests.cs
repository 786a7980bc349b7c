/*
 * Tests the update screen without running a whole update: its texts and logo, progress bar,
 * version label, confirm dialog, size texts and the publishing of bundle locations. Most tests
 * call OpenScreen, which writes a language table, starts a world and hands the instantiated screen
 * to Mgr.VersionCheck, then act through the manager or the screen and step frames to let
 * animations run. Language texts are loaded lazily and kept, so a test that swaps the table must
 * call VerCheckLang.Forget and Resources.UnloadAll before it reads a text again.
 */
using System.Numerics;
using Tarn.Engine;
using Tarn.Engine.Platform;
using Tarn.Engine.Storage;

namespace Tarn.Framework.Tests.Update;

/// <summary>The update screen's operations, its dialog and the language table of the start-up texts.</summary>
public sealed class UpdateScreenTests : UpdateRoadTest
{
    /// <summary>
    /// Opens the screen directly instead of through Check. The order matters: the table file and
    /// the stored language must be in place before Instantiate, because the screen picks its texts
    /// and logo as it comes up. Without a table argument the player's own table is used.
    /// </summary>
    VersionCheckUI OpenScreen(SystemLanguage language = SystemLanguage.ChineseSimplified, int? storedLanguage = null, string? table = null)
    {
        var folder = Path.Combine(ResourcesPath, "VersionCheck");
        if (table is not null) File.WriteAllText(Path.Combine(folder, "VerCheckLang.json"), table);
        else File.Copy(PlayerLanguageTable(), Path.Combine(folder, "VerCheckLang.json"), overwrite: true);
        StartWorld(language: language);
        if (storedLanguage is { } stored) KeyValues.SetInt("ELangType", stored);
        // StartWorld unregisters the framework's components and Check, which would register them
        // again, is not run here, so the template's component type must be registered by hand.
        Tarn.Engine.Serialization.ComponentTypeRegistry.Default.Register<VersionCheckUI>();
        var screen = Resources.Load<ObjectTemplate>(VersionCheckMgr.ScreenResource)!.Instantiate();
        return Mgr.VersionCheck.checkUI = screen.GetComponent<VersionCheckUI>()!;
    }

    /// <summary>
    /// Reads the table from the repository's source tree, so these tests check the texts the player
    /// project really holds.
    /// </summary>
    static string PlayerLanguageTable()
    {
        return Path.Combine(Tarn.Testing.RepositoryRoot.Folder, "src", "Tarn.Player", "Data", "Resources", "VersionCheck", "VerCheckLang.json");
    }

    /// <summary>
    /// A stored choice wins over the device language: an English device with 3 stored shows
    /// Japanese, with 4 Korean and with 0 simplified Chinese. With nothing stored the device
    /// decides, and a Japanese device gets English. The Chinese logo goes with both Chinese
    /// scripts.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.ChineseTraditional, null, "檢測資源資訊", true)]
    [InlineData(SystemLanguage.Chinese, null, "检测资源信息", true)]
    [InlineData(SystemLanguage.Japanese, null, "Checking resources", false)]
    [InlineData(SystemLanguage.English, 3, "リソースを確認しています", false)]
    [InlineData(SystemLanguage.English, 4, "리소스 확인 중", false)]
    [InlineData(SystemLanguage.English, 0, "检测资源信息", true)]
    public void Language_ComesFromTheStoredChoiceOrTheDevice_AndPicksTheLogo(SystemLanguage device, int? stored, string text, bool chineseLogo)
    {
        var screen = OpenScreen(device, stored);
        Assert.Equal(text, VerCheckLang.CheckResInfo);
        Assert.Equal(chineseLogo, screen.transform.Find("Logo_CN")!.gameObject.activeSelf);
        Assert.Equal(!chineseLogo, screen.transform.Find("Logo")!.gameObject.activeSelf);
    }

    [Fact]
    public void TableTexts_TurnBackslashNIntoLineBreaks_AndMissingTextsFallBackToTheDefaults()
    {
        // In this raw string the doubled backslash is a JSON escape, so the parsed text holds a
        // backslash followed by n, which the language table then turns into a line break.
        OpenScreen(SystemLanguage.English, table: """
            [{"id": "Version_Update", "en": "Updating {0}/{1}\\nSpeed {2}"},
             {"id": "InitRes", "zh_cn": "只有中文"}]
            """);
        Assert.Equal("Updating {0}/{1}\nSpeed {2}", VerCheckLang.Version_Update);
        // The row has no English text, and the fallback is the built-in default, not the row's own
        // zh_cn text.
        Assert.Equal("初始化资源", VerCheckLang.InitRes);
        Assert.Equal("有最新版本!", VerCheckLang.Version_Download);
        Assert.Equal("正在下载安装包 {0}/{1}\n速度:{2}/秒!", VerCheckLang.GetLang("missing", VerCheckLang.Version_Update_Download));
    }

    [Fact]
    public void TheBuiltInDefaults_AreThePlayersChineseTexts()
    {
        OpenScreen(SystemLanguage.ChineseSimplified, table: "[]");
        // With an empty table each property returns its built-in default; these are captured by
        // reflection before the player's table replaces the empty one.
        var defaults = typeof(VerCheckLang).GetProperties().Where(p => p.PropertyType == typeof(string)).ToDictionary(p => p.Name, p => (string)p.GetValue(null)!);
        VerCheckLang.Forget();
        File.Copy(PlayerLanguageTable(), Path.Combine(ResourcesPath, "VersionCheck", "VerCheckLang.json"), overwrite: true);
        Resources.UnloadAll();
        foreach (var (name, text) in defaults) Assert.Equal(text, (string)typeof(VerCheckLang).GetProperty(name)!.GetValue(null)!);
        // Guards the comparison above against passing on too few properties; adding or removing a
        // text means changing this number.
        Assert.Equal(26, defaults.Count);
    }

    [Fact]
    public void ThePlayersTable_GivesEveryScreenTextInEveryLanguage()
    {
        OpenScreen(SystemLanguage.ChineseSimplified, table: "[]");
        var texts = typeof(VerCheckLang).GetProperties().Where(p => p.PropertyType == typeof(string)).ToArray();
        // The defaults serve as a marker: a text that equals its Chinese default in another
        // language is taken as missing. A translation that happens to match the Chinese text would
        // therefore fail too.
        var defaults = texts.ToDictionary(p => p.Name, p => (string)p.GetValue(null)!);
        VerCheckLang.Forget();
        File.Copy(PlayerLanguageTable(), Path.Combine(ResourcesPath, "VersionCheck", "VerCheckLang.json"), overwrite: true);
        Resources.UnloadAll();
        // Reading the dictionary loads the table now, before the loop starts to switch the
        // language.
        _ = VerCheckLang.dicVerLang;

        // A key missing from the table, or a language missing from its row, falls back to the Chinese default.
        foreach (var language in new[] { VerCheckLang.EVLangType.EN, VerCheckLang.EVLangType.JA, VerCheckLang.EVLangType.KO })
        {
            VerCheckLang.defaultLangType = language;
            foreach (var text in texts) Assert.True(defaults[text.Name] != (string)text.GetValue(null)!, $"{text.Name} has no {language} text in the player's table");
        }
        // The loop above cannot show a gap in the Chinese columns or in rows that no property
        // reads, so the rows themselves are checked for all five languages.
        Assert.All(VerCheckLang.dicVerLang.Values, row => Assert.All(new[] { row.zh_cn, row.zh_tw, row.en, row.ja, row.ko }, t => Assert.False(string.IsNullOrEmpty(t), row.id)));
        VerCheckLang.defaultLangType = VerCheckLang.EVLangType.EN;
        Assert.Equal("The downloaded content could not be verified, so it was not used. Tap OK to try again.", VerCheckLang.Content_Verify_Error);
    }

    [Fact]
    public void ARowWithoutAnId_IsSkippedWithALoggedError_AndTheScreenComesUp()
    {
        var screen = OpenScreen(SystemLanguage.English, table: """
            [{"id": null, "en": "orphan"}, {"id": "InitRes", "en": "Starting"}]
            """);

        Assert.True(screen.Exists());
        Assert.Equal("Starting", VerCheckLang.InitRes);
        Assert.Contains(Errors, e => e.Contains("has a row without an id; the row is skipped", StringComparison.Ordinal));
    }

    [Fact]
    public void ARepeatedKey_IsAnError()
    {
        // The screen must come up with a valid table first; the faulty one is written afterwards
        // and is parsed only when InitRes is read, which is where the exception appears.
        OpenScreen(table: """[{"id": "InitRes"}]""");
        VerCheckLang.Forget();
        File.WriteAllText(Path.Combine(ResourcesPath, "VersionCheck", "VerCheckLang.json"), """[{"id": "A"}, {"id": "A"}]""");
        Resources.UnloadAll();
        var error = Assert.Throws<InvalidDataException>(() => VerCheckLang.InitRes);
        Assert.Contains("\"A\" twice", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void NewScreen_ShowsNoProgress_AndHidesTheSliderAndTheDialog()
    {
        var screen = OpenScreen();
        // The bar is filled in reverse: a fill of 1 means no progress and 0 means complete.
        Assert.Equal(1, screen.sliderProg.value);
        Assert.Equal(1, screen.progress.fillAmount);
        Assert.False(screen.downloadSlider.gameObject.activeSelf);
        // The dialog object stays active and is hidden by its scale, so activeSelf alone does not
        // tell whether it is shown.
        Assert.True(screen.goConfirm.activeSelf);
        Assert.False(screen.goConfirm.IsVisible());
        Assert.Equal("BG", screen.imgBG!.gameObject.name);
    }

    [Fact]
    public void Check_StretchesTheScreenOverTheCanvas_WhateverPlaceAndScaleTheTemplateGivesIt()
    {
        // Gives the template's root an offset, a size change and a scale of 2, which Check has to
        // undo. The replaced text must match the template's spelling exactly, or the file stays
        // unchanged and the test proves nothing.
        var template = Path.Combine(ResourcesPath, "VersionCheck", "VersionCheckUI.prefab");
        File.WriteAllText(template, File.ReadAllText(template).Replace(
            "\"anchorMax\": {\"x\": 1, \"y\": 1}}",
            "\"anchorMax\": {\"x\": 1, \"y\": 1}, \"anchoredPosition\": {\"x\": 30, \"y\": -20}, \"sizeDelta\": {\"x\": -100, \"y\": 50}, \"localScale\": {\"x\": 2, \"y\": 2, \"z\": 2}}",
            StringComparison.Ordinal));
        StartWorld();
        StartCheck();

        // No frame is stepped before this: the check creates and places its screen before its
        // first wait.
        var rect = (RectTransform)Screen.transform;
        var canvas = (RectTransform)Mgr.UI.canvas.transform;
        Assert.Same(canvas, rect.parent);
        Assert.Equal(canvas.rect.size, rect.rect.size);
        Assert.Equal((Vector2.Zero, Vector2.Zero), (rect.offsetMin, rect.offsetMax));
        Assert.Equal((Vector3.One, Vector3.Zero), (rect.localScale, rect.localPosition));
    }

    [Fact]
    public void SetValue_AnimatesByTheGrowth_StopsWhereItStandsAbove1_AndSetsAtOnceWhenAsked()
    {
        var screen = OpenScreen();
        var manager = Mgr.VersionCheck;
        // The fill heads from 1 to 0.4. Halfway through it must have left 1 without having
        // arrived, and the wide range keeps the test independent of the easing curve.
        manager.SetValue(0.6f);
        Step(18); // 0.3 of the 0.6 s
        var midway = screen.progress.fillAmount;
        Assert.InRange(midway, 0.4f, 0.99f);
        // A value above 1 moves nothing; it only stops the running animation, so the fill stays
        // the same over the next 60 frames.
        manager.SetValue(1.5f);
        Step(60);
        Assert.Equal(midway, screen.progress.fillAmount);

        manager.SetValue(0.25f, true);
        Assert.Equal(0.75f, screen.progress.fillAmount);
        // Going back from 0.25 to 0.1 is no growth, so the value is set at once: the fill is 1 -
        // 0.1 = 0.9 with no frame stepped.
        manager.SetValue(0.1f);
        Assert.Equal(0.9f, screen.progress.fillAmount, 5);
        // Growing from 0.1 to 1 is 0.9, and at the pace above, 0.6 s for 0.6, that takes 54
        // frames, so 60 are enough.
        manager.SetValue(1f);
        Step(60);
        Assert.Equal(0f, screen.progress.fillAmount, 5);
    }

    /// <summary>
    /// Calls SetValue anew on each frame, so that each call arrives while the animation of the one
    /// before is still running.
    /// </summary>
    sealed class GrowingProgress : Component
    {
        public float Target;

        protected override void Update()
        {
            // As the download passes do: a new, slightly higher value every frame, animated.
            Target += 0.01f;
            Mgr.VersionCheck.SetValue(Target);
        }
    }

    /// <summary>
    /// If each call merely restarted the animation from its beginning, the bar could stand still
    /// for as long as values keep coming. The fill must drop below 1 within two frames and be lower
    /// still 30 frames later.
    /// </summary>
    [Fact]
    public void SetValue_CalledEveryFrameWithAGrowingValue_MovesTheBarEveryFrame()
    {
        var screen = OpenScreen();
        new GameObject("download passes").AddComponent<GrowingProgress>();
        Step(2);
        var early = screen.progress.fillAmount;
        Step(30);
        Assert.True(early < 1f, $"the bar did not move in the first frames (fill {early})");
        Assert.True(screen.progress.fillAmount < early, $"the bar stood still ({early} then {screen.progress.fillAmount})");
    }

    [Fact]
    public void SetVersion_AddsTheResourceVersionWhenThereIsOne()
    {
        var screen = OpenScreen();
        Mgr.VersionCheck.SetVersion(0);
        Assert.Equal(AppVersion, screen.txtVersion.text);
        Mgr.VersionCheck.SetVersion(12);
        Assert.Equal(AppVersion + ".12", screen.txtVersion.text);
    }

    [Fact]
    public void Dialog_ARequestWhileOpenIsDropped_AndAnAlertsConfirmJustClosesIt()
    {
        var screen = OpenScreen();
        var confirmed = 0;
        // This first request has a callback and is no alert, so both buttons are shown; its texts
        // must survive the two errors requested while it is open.
        screen.Confirm(() => confirmed++, null, "first", "title", isAlert: false);
        Mgr.VersionCheck.ShowError("second"); // same frame, while the opening animation still holds it at scale 0
        Step(40);
        Mgr.VersionCheck.ShowError("third");
        Assert.Equal("first", screen.txtConfirmContent.text);
        Assert.Equal("title", screen.txtConfirmTitle.text);
        Assert.True(screen.btnCancel.gameObject.activeSelf);
        Assert.Equal(VerCheckLang.Confirm, screen.btnConfirmText.text);
        Assert.Equal(VerCheckLang.Cancel, screen.btnCancelText.text);

        screen.btnConfirm.onClick.Invoke();
        screen.btnConfirm.onClick.Invoke(); // a second press while it closes
        Assert.True(RunUntil(() => !DialogOpen, 60));
        // Extra frames give a callback from the second press time to run, so the count of 1 shows
        // that it was ignored and not merely late.
        Step(30);
        Assert.Equal(1, confirmed);

        // Once the dialog has closed, a new error is accepted again. As an alert it has no cancel
        // button and an empty title, and its confirm does nothing but close it.
        Mgr.VersionCheck.ShowError("an error");
        Step(40);
        Assert.False(screen.btnCancel.gameObject.activeSelf);
        Assert.Equal(string.Empty, screen.txtConfirmTitle.text);
        screen.btnConfirm.onClick.Invoke();
        Assert.True(RunUntil(() => !DialogOpen, 60));
    }

    [Fact]
    public void Dialog_ARequestWithACallbackWhileOpen_IsShownOnceTheFirstHasClosed()
    {
        // A download error is up when the configuration fails: the failure's alert must not be lost.
        var screen = OpenScreen();
        var quit = 0;
        Mgr.VersionCheck.ShowError("download failed");
        Step(40);
        // A request with a callback waits for its turn, unlike the plain errors, since dropping it
        // would mean that its callback never runs.
        screen.Confirm(() => quit++, null, "configuration failed", string.Empty, true);
        Mgr.VersionCheck.ShowError("download failed again"); // informative and repeated: dropped
        Step(10);
        Assert.Equal("download failed", screen.txtConfirmContent.text);

        screen.btnConfirm.onClick.Invoke();
        Assert.True(RunUntil(() => screen.txtConfirmContent.text == "configuration failed", 60), "the waiting alert was not shown");
        Assert.True(DialogOpen);
        Step(40);

        Press(screen.btnConfirm);
        Assert.Equal(1, quit);
        // After the waiting alert has closed nothing else may appear, which shows that the
        // repeated error was dropped and not queued behind it.
        Step(40);
        Assert.False(screen.IsConfirmOpen);
    }

    /// <summary>
    /// The switch to megabytes comes only above 1048576 bytes: exactly that size is still 1024.00K,
    /// and one byte more is 1.00M. Below it, 512 / 1024 gives 0.50K.
    /// </summary>
    [Theory]
    [InlineData(0UL, "0.00K")]
    [InlineData(512UL, "0.50K")]
    [InlineData(1048576UL, "1024.00K")]
    [InlineData(1048577UL, "1.00M")]
    [InlineData(52428800UL, "50.00M")]
    public void GetSizeString_UsesKilobytesUpTo1MiB(ulong size, string text) => Assert.Equal(text, VersionCheckMgr.getSizeString(size));

    /// <summary>
    /// The header's first field becomes ResVersion. The three-field row is published under the
    /// persistent folder, while the Config row marked True is published under the streaming assets
    /// and sets IsUseStreamingConfig.
    /// </summary>
    [Fact]
    public void SetComplate_AddsToLocationsAlreadyPublished_AndRefusesOneTwice()
    {
        StartWorld();
        const string digest = "0123456789abcdef0123456789abcdef";
        // Stands for a location published earlier, which must still be there after SetComplate has
        // added its own.
        AssetBundles.AssetBundleManager.assetBundleURL["earlier.kessel"] = "file:///earlier.kessel";
        Mgr.VersionCheck.SetComplate(new ABResInfo($"3|x\nui/a.kessel|{digest}|10\nConfig|{digest}|5|True|1\n", false));

        Assert.Equal(
            new Dictionary<string, string>
            {
                ["earlier.kessel"] = "file:///earlier.kessel",
                ["ui/a.kessel"] = AppSetting.PersistentDataURL + "ui/a.kessel",
                ["Config"] = AppSetting.StreamingAssetsURL + "Config",
            },
            AssetBundles.AssetBundleManager.assetBundleURL);
        Assert.True(Mgr.VersionCheck.IsUseStreamingConfig);
        Assert.Equal(3, Mgr.VersionCheck.ResVersion);
        // A name that is already published throws, even when it comes from a list with a newer
        // version, so locations must be cleared before the same bundles are published again.
        Assert.Throws<ArgumentException>(() => Mgr.VersionCheck.SetComplate(new ABResInfo($"4|x\nui/a.kessel|{digest}|10\n", false)));
    }
}
