namespace Tarn.Content.Tests;

/// <summary>
/// A build reads every template as the player will load it and fails with one line per fault, naming the file, the
/// object, the field and the nearest valid name; a set that builds is one the player can load.
/// </summary>
public class TemplateValidationTests
{
    /// <summary>A set with a font, a plain texture and an atlas "Icons" holding the sprite "Coin", and the template <paramref name="panel"/>.</summary>
    static ContentFolder Content(string panel)
    {
        var content = new ContentFolder();
        content.Write("Fonts/Sans.ttf", File.ReadAllBytes(Path.Combine(ContentFolder.SampleContent, "Fonts", "DejaVuSans.ttf")));
        content.Write("Textures/Plain.png", ContentBuilderTests.TinyPng);
        content.Write("Atlas/Icons.spriteatlas/Coin.png", ContentBuilderTests.TinyPng);
        content.Write("UI/Panel.prefab", panel);
        return content;
    }

    static string Panel(string label) => $$"""{"name": "Panel", "rectTransform": {}, "children": [{{label}}]}""";

    public static TheoryData<string, string> BadLabels => new()
    {
        // the object "Label" inside the panel → the build's line for it
        {
            """{"name": "Label", "components": [{"type": "Buton"}]}""",
            "UI/Panel.prefab: object 'Panel/Label', field 'Buton': unknown component type 'Buton'; did you mean Button?"
        },
        {
            """{"name": "Label", "components": [{"type": "Text", "fields": {"fontSise": 30}}]}""",
            "UI/Panel.prefab: object 'Panel/Label', field 'Text.fontSise': Text has no serialised field 'fontSise'; did you mean fontSize?"
        },
        {
            """{"name": "Label", "components": [{"type": "Text", "fields": {"fontSize": "100"}}]}""",
            "UI/Panel.prefab: object 'Panel/Label', field 'Text.fontSize': a value of the wrong type: expected integer (Int32), got a string \"100\""
        },
        {
            """{"name": "Label", "components": [{"type": "Text", "fields": {"alignment": "MiddleCentre"}}]}""",
            "UI/Panel.prefab: object 'Panel/Label', field 'Text.alignment': a value of the wrong type: expected one of UpperLeft, UpperCenter, UpperRight, "
                + "MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight (TextAnchor), got a string \"MiddleCentre\"; did you mean MiddleCenter?"
        },
        {
            """{"name": "Label", "childern": []}""",
            "UI/Panel.prefab: object 'Panel/Label', field 'childern': unknown object member 'childern'; expected name, active, transform or rectTransform, components, children; did you mean children?"
        },
        {
            """{"name": "Label", "components": [{"type": "Text", "fields": {"font": {"asset": "Fonts/San.ttf"}}}]}""",
            "UI/Panel.prefab: object 'Panel/Label', field 'Text.font': dangling asset reference: \"Fonts/San.ttf\" is not in the content (no bundle 'fonts/san.ttf.kessel'); did you mean Fonts/Sans.ttf?"
        },
        {
            """{"name": "Label", "components": [{"type": "Image", "fields": {"sprite": {"asset": "Atlas/Icons.spriteatlas", "name": "Coins"}}}]}""",
            "UI/Panel.prefab: object 'Panel/Label', field 'Image.sprite': dangling asset reference: \"Atlas/Icons.spriteatlas\" has no asset 'Coins'; did you mean Coin?"
        },
        {
            """{"name": "Label", "components": [{"type": "Image", "fields": {"sprite": {"asset": "Textures/Plain.png", "name": "Plain"}}}]}""",
            "UI/Panel.prefab: object 'Panel/Label', field 'Image.sprite': a value of the wrong type: asset 'Plain' of \"Textures/Plain.png\" is a Texture2D, the field holds Sprite"
        },
        {
            """{"name": "Label", "components": [{"type": "Image", "fields": {"sprite": {"atlas": "Icons", "name": "Gem"}}}]}""",
            "UI/Panel.prefab: object 'Panel/Label', field 'Image.sprite': dangling atlas sprite reference: sprite atlas 'Icons' has no sprite 'Gem'"
        },
        {
            """{"name": "Label", "components": [{"type": "Image", "fields": {"sprite": {"atlas": "Icon", "name": "Coin"}}}]}""",
            "UI/Panel.prefab: object 'Panel/Label', field 'Image.sprite': dangling atlas sprite reference: no sprite atlas is tagged 'Icon'; did you mean Icons?"
        },
    };

    [Theory]
    [MemberData(nameof(BadLabels))]
    public void Build_TemplateWithAFault_FailsWithOneLineNamingFileObjectAndField(string label, string line)
    {
        using var content = Content(Panel(label));

        var error = Assert.Throws<ContentBuildException>(() => content.Build());

        Assert.Equal(line, Assert.Single(error.Problems).ToString());
        Assert.False(Directory.Exists(content.Output));
    }

    [Fact]
    public void Build_ReportsEveryFaultOfEveryTemplate_NotOnlyTheFirst()
    {
        using var content = Content(Panel("""
            {"name": "Label", "components": [{"type": "Text", "fields": {"fontSize": "100", "font": {"asset": "Fonts/Sans.ttf", "name": "Sans"}}}, {"type": "Buton"}],
             "children": [{"name": "Icon", "components": [{"type": "Image", "fields": {"sprite": {"asset": "Atlas/Icons.spriteatlas", "name": "Coin"}, "colour": {}}}]}]}
            """));
        content.Write("UI/Other.prefab", """{"name": "Other", "components": [{"type": "Image", "fields": {"fillAmount": true}}]}""");
        content.Write("Scene/Field.scn", """{"roots": [{"name": "Camera", "components": [{"type": "Camera", "fields": {"fieldOfView": "wide"}}]}], "lightmapSetings": {}}""");

        var error = Assert.Throws<ContentBuildException>(() => content.Build());

        Assert.Equal(
        [
            "Scene/Field.scn: object 'Camera', field 'Camera.fieldOfView'",
            "Scene/Field.scn: field 'lightmapSetings'",
            "UI/Other.prefab: object 'Other', field 'Image.fillAmount'",
            "UI/Panel.prefab: object 'Panel/Label', field 'Buton'",
            "UI/Panel.prefab: object 'Panel/Label', field 'Text.fontSize'",
            "UI/Panel.prefab: object 'Panel/Label/Icon', field 'Image.colour'",
        ], error.Problems.Select(p => p.ToString()[..p.ToString().IndexOf(": ", p.SourcePath.Length + 2, StringComparison.Ordinal)]));
    }

    [Fact]
    public void Build_OfASetThePlayerBoots_NeedsTheUIRoot_AndTheSampleHasIt()
    {
        using var sample = new ContentFolder(withSample: true);
        var options = (string output) => new ContentBuildOptions
        {
            SourceDirectory = sample.Source,
            OutputDirectory = output,
            ComponentTypes = ContentFolder.PlayerTypes,
            RequireUIRoot = true,
        };
        Assert.NotEmpty(ContentBuilder.Build(options(sample.Output)).Files);

        File.Delete(Path.Combine(sample.Source, "UI", "UIRoot.prefab"));
        var error = Assert.Throws<ContentBuildException>(() => ContentBuilder.Build(options(Path.Combine(sample.Root, "again"))));
        Assert.Equal("UI/UIRoot.prefab: missing: the player builds its UI root from this template (asset 'UIRoot') at start-up", Assert.Single(error.Problems).ToString());

        File.WriteAllText(Path.Combine(sample.Source, "UI", "UIRoot.prefab"), """{"name": "UIRoot", "children": [{"name": "UIMain"}]}""");
        error = Assert.Throws<ContentBuildException>(() => ContentBuilder.Build(options(Path.Combine(sample.Root, "again"))));
        Assert.Equal("UI/UIRoot.prefab: object 'UIRoot': the UI root needs a \"rectTransform\", the layout rectangle the player stretches over the canvas",
            Assert.Single(error.Problems).ToString());
    }
}
