/*
 * Shows the tail of an OverlayLog in a fixed set of text rows. The buttons only store a new level
 * or search text and set shownWritten to -1. The next Refresh then sees a mismatch with the log's
 * counter, asks CopyLatest for matching entries and rewrites the rows. With no new line and no
 * filter change, Refresh stops after comparing the two counters.
 */
using System.Numerics;
using Tarn.Engine;
using Tarn.Engine.Logging;
using Tarn.Engine.Platform;
using Tarn.Engine.UI;

namespace Tarn.Player.Overlay;

/// <summary>The log's last lines, newest at the bottom, filtered by level and by a search text taken from the clipboard.</summary>
internal sealed class LogPage
{
    public const int Rows = 21;
    const float RowsTop = 80;

    readonly OverlayLog log;
    readonly LogEntry[] shownEntries = new LogEntry[Rows];
    readonly Text[] lines = new Text[Rows];
    readonly Text searchLabel;
    readonly Image[] levelButtons = new Image[3];
    LogSeverity least = LogSeverity.Info;
    string search = "";
    long shownWritten = -1;

    public LogPage(OverlayWidgets widgets, RectTransform page, OverlayLog log)
    {
        Root = page;
        this.log = log;
        (string Caption, LogSeverity Level)[] levels = [("All", LogSeverity.Info), ("Warnings", LogSeverity.Warning), ("Errors", LogSeverity.Error)];
        for (var i = 0; i < levels.Length; i++)
        {
            var level = levels[i].Level;
            levelButtons[i] = widgets.Button(levels[i].Caption, page, new Vector2(10 + i * 180, 0), new Vector2(170, 60), levels[i].Caption, () => Filter(level)).GetComponent<Image>()!;
        }
        // A blank clipboard trims to an empty string, which CopyLatest takes as no search.
        widgets.Button("Search", page, new Vector2(560, 0), new Vector2(250, 60), "Search clipboard", () => Search(Application.systemCopyBuffer.Trim()));
        widgets.Button("ClearSearch", page, new Vector2(820, 0), new Vector2(250, 60), "Clear search", () => Search(""));
        searchLabel = widgets.Label("Searching", page, new Vector2(10, 62), new Vector2(1060, 18), OverlayWidgets.DimColour);
        searchLabel.fontSize = 16;
        for (var i = 0; i < Rows; i++)
        {
            lines[i] = widgets.Label($"Line{i}", page, new Vector2(10, RowsTop + i * OverlayWidgets.RowHeight), new Vector2(1060, OverlayWidgets.RowHeight), OverlayWidgets.InkColour);
            lines[i].verticalOverflow = VerticalWrapMode.Truncate;
        }
        Filter(LogSeverity.Info);
    }

    public RectTransform Root { get; }

    /// <summary>Redraws the lines when the log has grown or the filter changed.</summary>
    public void Refresh()
    {
        // Read before the copy, because each takes the log's lock separately. A line written in
        // between is at worst drawn twice; reading the counter afterwards could mark it as shown
        // when it was not.
        var written = log.Written;
        if (written == shownWritten) return;
        shownWritten = written;
        var count = log.CopyLatest(shownEntries, least, search);
        for (var i = 0; i < Rows; i++)
        {
            var line = lines[i];
            // Rows past the count are blanked, or a narrower filter would leave old lines
            // standing.
            if (i >= count)
            {
                line.text = "";
                continue;
            }
            ref readonly var entry = ref shownEntries[i];
            line.text = entry.Message;
            line.color = entry.Severity >= LogSeverity.Error ? OverlayWidgets.ErrorColour
                : entry.Severity == LogSeverity.Warning ? OverlayWidgets.WarningColour : OverlayWidgets.InkColour;
        }
    }

    void Filter(LogSeverity level)
    {
        least = level;
        // The cast ties button order to the enum's numbers: buttons 0, 1 and 2 must stand for
        // Info, Warning and Error.
        for (var i = 0; i < levelButtons.Length; i++)
            levelButtons[i].color = (LogSeverity)i == level ? OverlayWidgets.ActiveColour : OverlayWidgets.ButtonColour;
        shownWritten = -1;
    }

    void Search(string text)
    {
        search = text;
        searchLabel.text = text.Length == 0 ? "" : $"Lines containing \"{text}\"";
        shownWritten = -1;
    }
}
