using System.Reflection;
using Tarn.Engine;
using Tarn.Engine.Serialization;
using Tarn.Engine.UI;

namespace Tarn.EndToEnd.Tests;

/// <summary>The packaged update screen template as the version check loads it, checked in a headless world.</summary>
public sealed class UpdateScreenTemplateTests : IDisposable
{
    readonly World world = World.Create();

    public UpdateScreenTemplateTests()
    {
        // The template names its components by type, so VersionCheckUI has to be registered before
        // the template is loaded.
        ComponentTypeRegistry.Default.RegisterAssembly(typeof(VersionCheckUI).Assembly);
        Resources.RootDirectory = Path.Combine(AppContext.BaseDirectory, "Data", "Resources");
    }

    [Fact]
    public void Template_SetsEveryReferenceOfTheScreen_AndHoldsTheBackgroundAndBothLogos()
    {
        var template = Resources.Load<ObjectTemplate>("VersionCheck/VersionCheckUI");
        Assert.NotNull(template);
        var screen = template.Instantiate();

        var ui = screen.GetComponent<VersionCheckUI>();
        Assert.NotNull(ui);
        // Reflection picks up each public engine reference, so a field added to VersionCheckUI
        // later is checked without editing this test.
        foreach (var field in typeof(VersionCheckUI).GetFields(BindingFlags.Public | BindingFlags.Instance)
                     .Where(f => typeof(EngineObject).IsAssignableFrom(f.FieldType)))
            Assert.True(field.GetValue(ui) is EngineObject o && o.Exists(), $"VersionCheckUI.{field.Name} is not set by the template");
        Assert.Same(screen.transform.Find("BG"), ui.imgBG);
        Assert.NotNull(screen.transform.Find("Logo")?.GetComponent<Image>()?.sprite);
        Assert.NotNull(screen.transform.Find("Logo_CN")?.GetComponent<Image>()?.sprite);

        // The screen's own start state: the bar drawn inverted from an empty progress, the dialog hidden by scale.
        Assert.Equal(Image.Type.Filled, ui.progress.type);
        Assert.Equal(1f, ui.progress.fillAmount);
        Assert.Equal(1f, ui.sliderProg.value);
        // The slider is switched off by its active flag, whereas the dialog is hidden by scale and
        // has to be asked through IsVisible.
        Assert.False(ui.downloadSlider.gameObject.activeSelf);
        Assert.False(ui.goConfirm.IsVisible());
        Assert.All(new[] { ui.txtInfo, ui.txtVersion, ui.txtConfirmTitle, ui.txtConfirmContent, ui.btnConfirmText, ui.btnCancelText },
            text => Assert.NotNull(text.font));
    }

    // The installer's download shows one bar: its slider stands in the progress bar's place and is drawn over it,
    // not beside a bar left empty on that road.
    [Fact]
    public void InstallerSlider_TakesTheProgressBarsPlace_DrawnOverIt()
    {
        var screen = Resources.Load<ObjectTemplate>("VersionCheck/VersionCheckUI")!.Instantiate();
        var ui = screen.GetComponent<VersionCheckUI>()!;
        var bar = (RectTransform)ui.sliderProg.transform;
        var slider = (RectTransform)ui.downloadSlider.transform;
        Assert.Equal((bar.anchorMin, bar.anchorMax, bar.anchoredPosition, bar.sizeDelta), (slider.anchorMin, slider.anchorMax, slider.anchoredPosition, slider.sizeDelta));
        Assert.True(slider.GetSiblingIndex() > bar.GetSiblingIndex(), "the installer's slider is drawn under the progress bar");
    }

    public void Dispose()
    {
        world.Dispose();
        // The root is static and would otherwise leak into whichever test loads resources next.
        Resources.RootDirectory = null;
    }
}
