/*
 * Checks the lines that InspectedValue.Describe makes from a component's members: what each shows,
 * and that editing it changes the component. A test builds an object, describes its components
 * into a list, finds one line by its label, and edits or shows it. The edits come from a table of
 * label, edit and expected text, which one theory interprets.
 */
using Tarn.Engine;
using Tarn.Engine.Platform;
using Tarn.Engine.UI;
using Tarn.Player.Overlay;

namespace Tarn.Player.Tests.Overlay;

public sealed class InspectedValueTests : IDisposable
{
    readonly World world = World.Create();

    public void Dispose() => world.Dispose();

    /// <summary>A line of a text's object, the edit made on it, and what the component then holds.</summary>
    public static TheoryData<string, string, string> Edits => new()
    {
        { "fontSize", "step +2", "fontSize 16" },                    // a whole number, through the property
        { "lineSpacing", "step -1", "lineSpacing 0.9" },             // a fraction, by a tenth
        { "color.g", "step -3", "color 1 0.7 1 1" },                 // a colour's channel, by a tenth of its range
        { "color.r", "step -15", "color 0 1 1 1" },                  // … and kept within it
        { "supportRichText", "advance", "supportRichText False" },   // a switch flips
        { "alignment", "advance", "alignment UpperCenter" },         // a choice takes the next value
        { "text", "paste", "text pasted words" },                    // a text takes the clipboard's
        { "anchoredPosition.y", "step +1", "anchoredPosition <0, 10>" }, // a transform's vector channel, by ten units
        { "localScale.z", "step -1", "localScale <1, 1, -9>" },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void AnEdit_ReachesTheComponent(string line, string edit, string expected)
    {
        var go = new GameObject("Label", withRectTransform: true);
        var text = go.AddComponent<Text>();
        var lines = new List<InspectedValue>();
        // Lines of all the object's components go into one list, so a row can name a member of the
        // text or of its transform. Assert.Single also requires the label to occur only once among
        // them.
        foreach (var component in go.Components) InspectedValue.Describe(component, lines);
        var value = Assert.Single(lines, l => l.Label == line);
        // Taken before the edit, so that the last assertion can tell that the edit itself raised
        // it.
        var revision = world.DrawingRevision;

        // "step -15" becomes the verb and a signed count, and parsing accepts the leading plus of
        // "+2". A verb other than step or advance is treated as a paste.
        var parts = edit.Split(' ');
        if (parts[0] == "step") value.Step(int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
        else if (parts[0] == "advance") value.Advance();
        else
        {
            Application.systemCopyBuffer = "pasted words";
            value.SetText(Application.systemCopyBuffer);
        }

        var rect = (RectTransform)go.transform;
        // The first word of the expected text chooses the member to read back. For "color.g" the
        // whole colour is compared, so an edit that also touched another channel would fail.
        var member = expected.Split(' ')[0];
        // The format with up to three decimals hides float error: 1 less three tenths prints as
        // 0.7. The invariant culture keeps the decimal point on every machine.
        var actual = member switch
        {
            "fontSize" => $"fontSize {text.fontSize}",
            "lineSpacing" => FormattableString.Invariant($"lineSpacing {text.lineSpacing:0.###}"),
            "color" => FormattableString.Invariant($"color {text.color.r:0.###} {text.color.g:0.###} {text.color.b:0.###} {text.color.a:0.###}"),
            "supportRichText" => $"supportRichText {text.supportRichText}",
            "alignment" => $"alignment {text.alignment}",
            "text" => $"text {text.text}",
            "anchoredPosition" => FormattableString.Invariant($"anchoredPosition {rect.anchoredPosition}"),
            _ => FormattableString.Invariant($"localScale {rect.localScale}"),
        };
        Assert.Equal(expected, actual);
        Assert.True(world.DrawingRevision > revision, "The edit did not tell the world to draw again.");
    }

    [Fact]
    public void ALineShowsTheValueItReadsNow()
    {
        var go = new GameObject("Box", withRectTransform: true);
        var image = go.AddComponent<Image>();
        var lines = new List<InspectedValue>();
        InspectedValue.Describe(image, lines);
        var red = Assert.Single(lines, l => l.Label == "color.r");
        var hits = Assert.Single(lines, l => l.Label == "raycastTarget");
        // The values change after the lines were described, so a line that had stored its value
        // would show the old one.
        image.color = new Color(0.25f, 0, 0);
        image.raycastTarget = false;
        Assert.Equal(("0.25", "off"), (red.Show(), hits.Show()));
        // A sprite is listed but offers no kind of edit.
        Assert.Equal(EditKind.None, Assert.Single(lines, l => l.Label == "sprite").Kind);
    }
}
