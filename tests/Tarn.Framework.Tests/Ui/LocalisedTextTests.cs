using Tarn.Engine;
using Tarn.Engine.Logging;
using Tarn.Engine.UI;
using Tarn.Framework.Tests.Script;

namespace Tarn.Framework.Tests.UI;

/// <summary>Localised texts against the sample hot-fix assembly's real "GetLang" over its language table.</summary>
public sealed class LocalisedTextTests : HotFixHostTest
{
    UILangText Label(Transform parent, string key, bool withText = true)
    {
        var go = UITestCanvas.Element("Label " + key, parent);
        if (withText) go.AddComponent<Text>().text = "template text";
        var lang = go.AddComponent<UILangText>();
        lang.Key = key;  // before the hot-fix host exists: stored, nothing looked up
        return lang;
    }

    void SetLanguage(int langType) =>
        Mgr.ILR.appdomain!.GetType("HotFix_Tarn.ILRMainCall").Type.GetProperty("LangType")!.SetValue(null, langType);

    [Fact]
    public void Texts_ShowTheirKeyOnTheFirstFrame_AndRefreshLangSwitchesEveryActiveOne()
    {
        var canvas = UITestCanvas.Create(World, 1080, 1920);
        var title = Label(canvas.transform, "Login_Title");
        var hidden = Label(canvas.transform, "Login_Start");
        Assert.Equal("", title.Value);  // has not run yet and was never written
        UITestCanvas.BindManagers();
        LoadSample();
        Step();
        Assert.Equal("塔恩", title.Value);
        Assert.Equal("开始", hidden.Value);

        hidden.gameObject.SetActive(false);
        SetLanguage(1);
        Mgr.UI.RefreshLang();
        Assert.Equal("Tarn", title.Value);
        Assert.Equal("开始", hidden.Value);  // inactive: keeps its text

        // The same key again asks nothing: the Chinese text stays although the language is now English.
        hidden.gameObject.SetActive(true);
        SetLanguage(0);
        title.Key = "Login_Title";
        Assert.Equal("Tarn", title.Value);
        title.Key = "Login_Start";
        Assert.Equal("开始", title.Value);
    }

    [Fact]
    public void ATextWithoutATextElement_IsReportedOnce_AndTheOthersStillWork()
    {
        var canvas = UITestCanvas.Create(World, 1080, 1920);
        UITestCanvas.BindManagers();
        LoadSample();
        var broken = Label(canvas.transform, "Login_Title", withText: false);
        var good = Label(canvas.transform, "Login_Start");
        Step();
        Mgr.UI.RefreshLang();
        Assert.Equal("", broken.Value);
        Assert.Equal("开始", good.Value);
        var errors = Log.Messages(LogSeverity.Error).Where(m => !m.Contains("font", StringComparison.Ordinal)).ToArray();
        Assert.True(errors.Length == 1, string.Join(" / ", errors));
        Assert.StartsWith("请添加正确的对象[Label Login_Title]", errors[0]);
    }
}
