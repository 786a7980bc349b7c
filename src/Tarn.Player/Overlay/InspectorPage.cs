/*
 * Shows the selected object in a fixed set of row widgets, made once by the constructor and filled
 * again on each Refresh. Describe flattens the object's components into two parallel lists, and
 * the scroll offset says which entry the first row shows. Refresh has to run for a new selection,
 * a scroll or an edit to appear. Taps and steps find their line through LineAt, write through
 * InspectedValue and log the result; the row's text follows at the next Refresh, when Reread sees
 * the new value.
 */
using System.Numerics;
using Tarn.Engine;
using Tarn.Engine.Logging;
using Tarn.Engine.Platform;
using Tarn.Engine.UI;

namespace Tarn.Player.Overlay;

/// <summary>
/// The selected object: its path, then each component and its saved fields with their values read again every
/// frame. Numbers and vector or colour channels step with − and +, a tap on a switch flips it and on a choice
/// takes the next one, and a text takes the clipboard's text.
/// </summary>
internal sealed class InspectorPage
{
    public const int Rows = 20;
    /// <summary>
    /// The buttons above end at 78 + 60 = 138, so the rows start just below them.
    /// </summary>
    public const float RowsTop = 150;

    /// <summary>
    /// Runs parallel to headers: a null here is a heading, and headers holds the component for that
    /// index either way.
    /// </summary>
    readonly List<InspectedValue?> lines = [];
    readonly List<Component> headers = [];
    readonly Text path;
    readonly Text[] labels = new Text[Rows];
    readonly Text[] values = new Text[Rows];
    readonly GameObject[] steppers = new GameObject[Rows];
    readonly Button[] valueButtons = new Button[Rows];
    /// <summary>
    /// What each row showed at the last Refresh, to tell a scrolled row from an unchanged one.
    /// </summary>
    readonly InspectedValue?[] shownLines = new InspectedValue?[Rows];
    GameObject? shown;
    int scroll;

    public InspectorPage(OverlayWidgets widgets, RectTransform page)
    {
        Root = page;
        path = widgets.Label("Path", page, new Vector2(10, 0), new Vector2(1060, 70), OverlayWidgets.SelectedColour);
        widgets.Button("CopyPath", page, new Vector2(10, 78), new Vector2(250, 60), "Copy path", CopyPath);
        widgets.Button("CopyJson", page, new Vector2(270, 78), new Vector2(250, 60), "Copy JSON", CopyTemplate);
        widgets.Button("Up", page, new Vector2(650, 78), new Vector2(200, 60), "Up", () => Scroll(-Rows / 2));
        widgets.Button("Down", page, new Vector2(860, 78), new Vector2(200, 60), "Down", () => Scroll(Rows / 2));
        for (var i = 0; i < Rows; i++)
        {
            // The lambdas need their own copy: the loop variable is shared, and would be 20 by the
            // time a button is tapped.
            var row = i;
            var y = RowsTop + i * OverlayWidgets.RowHeight;
            labels[i] = widgets.Label($"Name{i}", page, new Vector2(10, y), new Vector2(520, OverlayWidgets.RowHeight), OverlayWidgets.InkColour);
            valueButtons[i] = widgets.Button($"Value{i}", page, new Vector2(540, y), new Vector2(330, OverlayWidgets.RowHeight - 2), "", () => Tap(row));
            values[i] = valueButtons[i].GetComponentInChildren<Text>()!;
            values[i].alignment = TextAnchor.MiddleLeft;
            var stepper = OverlayWidgets.Rect($"Step{i}", page, new Vector2(880, y), new Vector2(190, OverlayWidgets.RowHeight - 2));
            widgets.Button("Less", stepper, Vector2.Zero, new Vector2(90, OverlayWidgets.RowHeight - 2), "−", () => Step(row, -1));
            widgets.Button("More", stepper, new Vector2(100, 0), new Vector2(90, OverlayWidgets.RowHeight - 2), "+", () => Step(row, 1));
            steppers[i] = stepper.gameObject;
        }
    }

    public RectTransform Root { get; }

    /// <summary>The line a row shows, or null (a component's heading, or no line).</summary>
    public InspectedValue? LineAt(int row) => scroll + row < lines.Count ? lines[scroll + row] : null;

    public void Refresh(GameObject? selected)
    {
        if (!ReferenceEquals(selected, shown)) Describe(selected);
        // A selection can be destroyed while it stays selected, so its lines are dropped before
        // any row reads them.
        if (shown is not null && shown.IsDestroyed) Describe(null);
        for (var row = 0; row < Rows; row++)
        {
            var index = scroll + row;
            var line = index < lines.Count ? lines[index] : null;
            var heading = line is null && index < lines.Count;
            var label = line?.Label ?? (heading ? headers[index].GetType().Name : "");
            if (!ReferenceEquals(labels[row].text, label)) labels[row].text = label;
            labels[row].color = heading ? OverlayWidgets.SelectedColour : OverlayWidgets.InkColour;
            valueButtons[row].gameObject.SetActive(line is not null);
            steppers[row].SetActive(line?.Kind == EditKind.Number);
            // A value's text is made again only when the row shows another line or the value changed.
            var moved = !ReferenceEquals(shownLines[row], line);
            shownLines[row] = line;
            // Reread comes first so that it also runs for a moved row and remembers the value now
            // shown. The moved test is needed because after scrolling by 10 a line goes from row
            // 12 to row 2 with its value unchanged, and Reread returns false.
            if (line is not null && (line.Reread() | moved)) values[row].text = line.Show();
        }
    }

    /// <summary>
    /// Keeps the last page full: with 34 lines the offset stops at 14, and with 20 or fewer it
    /// stays 0.
    /// </summary>
    public void Scroll(int rows) => scroll = Math.Clamp(scroll + rows, 0, Math.Max(0, lines.Count - Rows));

    /// <summary>
    /// Adds to both lists in step. A component with a bool and a Color field gives six entries: the
    /// heading, the switch and four channels.
    /// </summary>
    void Describe(GameObject? selected)
    {
        shown = selected;
        scroll = 0;
        lines.Clear();
        headers.Clear();
        path.text = selected is null ? "Nothing selected: pick an object or tap one in the tree." : ObjectPath.Of(selected);
        if (selected is null) return;
        var perComponent = new List<InspectedValue>();
        foreach (var component in selected.Components)
        {
            lines.Add(null);
            headers.Add(component);
            perComponent.Clear();
            InspectedValue.Describe(component, perComponent);
            foreach (var line in perComponent)
            {
                lines.Add(line);
                headers.Add(component);
            }
        }
    }

    void Tap(int row)
    {
        if (LineAt(row) is not { } line) return;
        if (line.Kind == EditKind.Text) line.SetText(Application.systemCopyBuffer);
        else line.Advance();
        Changed(line);
    }

    void Step(int row, int steps)
    {
        if (LineAt(row) is not { Kind: EditKind.Number } line) return;
        line.Step(steps);
        Changed(line);
    }

    /// <summary>
    /// Show reads the value back, so the log has what was stored: a colour channel stepped up from
    /// 0.95 logs 1.
    /// </summary>
    void Changed(InspectedValue line) =>
        EngineLog.Info($"Developer overlay: {line.Owner.GetType().Name}.{line.Label} of '{path.text}' set to {line.Show()}.");

    void CopyPath()
    {
        // With nothing selected the path label holds a prompt, which must not be copied as a path.
        if (shown is null) return;
        Application.systemCopyBuffer = path.text;
        EngineLog.Info($"Developer overlay: copied the path '{path.text}'.");
    }

    void CopyTemplate()
    {
        if (shown is null) return;
        Application.systemCopyBuffer = ObjectTemplate.ToJson(shown);
        EngineLog.Info($"Developer overlay: copied '{path.text}' as template JSON.");
    }
}
