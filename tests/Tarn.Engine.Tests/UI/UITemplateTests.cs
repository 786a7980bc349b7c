/*
 * Checks that UI components can be built from a JSON template and written back to JSON. The
 * template is parsed and instantiated into the world the test instance owns, the children are
 * found by name, and their fields are compared with the JSON. The panel is then serialized and
 * searched for two of the values.
 */
using System.Numerics;
using Tarn.Engine.UI;

namespace Tarn.Engine.Tests.UI;

public sealed class UITemplateTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each gets its own world, and
    /// Dispose ends it.
    /// </summary>
    readonly World world = World.Create();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Covers the kinds of value a field can take here: a hex colour, enum names, numbers, text and
    /// a boolean.
    /// </summary>
    const string PanelJson = """
        {
          "name": "Panel",
          "rectTransform": { "sizeDelta": { "x": 400, "y": 200 } },
          "components": [ { "type": "Canvas" } ],
          "children": [
            {
              "name": "Bar",
              "rectTransform": { "sizeDelta": { "x": 300, "y": 20 } },
              "components": [ { "type": "Image", "fields": { "color": "#FF0000FF", "type": "Filled", "fillMethod": "Horizontal", "fillAmount": 0.25 } } ]
            },
            {
              "name": "Title",
              "rectTransform": { "sizeDelta": { "x": 300, "y": 40 } },
              "components": [ { "type": "Text", "fields": { "text": "Hello", "fontSize": 30, "alignment": "MiddleCenter", "raycastTarget": false } } ]
            }
          ]
        }
        """;

    [Fact]
    public void UIComponents_TakeTheirSettingsFromTemplates_AndWriteThemBack()
    {
        var template = ObjectTemplate.Parse(PanelJson, "Panel");
        var panel = template.Instantiate();

        var bar = panel.transform.Find("Bar")!.gameObject.GetComponent<Image>()!;
        Assert.Equal(Color.Red, bar.color);
        Assert.Equal(Image.Type.Filled, bar.type);
        Assert.Equal(0.25f, bar.fillAmount);
        var title = panel.transform.Find("Title")!.gameObject.GetComponent<Tarn.Engine.UI.Text>()!;
        Assert.Equal(("Hello", 30, TextAnchor.MiddleCenter, false), (title.text, title.fontSize, title.alignment, title.raycastTarget));
        Assert.Equal(new Vector2(300, 40), ((RectTransform)title.transform).sizeDelta);

        var json = ObjectTemplate.ToJson(panel);
        // The match includes the space after the colon, so it also depends on how the writer
        // formats its output.
        Assert.Contains("\"fillAmount\": 0.25", json);
        Assert.Contains("\"text\": \"Hello\"", json);
    }
}
