/*
 * Drives the tree page with real mouse clicks in a player on a private X display, then checks the
 * screenshot written by that run. The clicks must land while the player is still running its 500
 * frames, and the picture is read only after it exits.
 */
using Tarn.Player.Scenes.Gallery;

namespace Tarn.Player.Dev.Tests.Window;

/// <summary>The gallery's tree menu used with the real pointer in the player's window.</summary>
public sealed class TreeMenuWindowTests
{
    [Fact]
    public void ClickingTheClosedNodesArrowAndADeepItem_OpensTheNodeAndSelectsTheItem()
    {
        using var folder = new TemporaryFolder();
        var shotPath = folder["tree.png"];
        using var display = PrivateDisplay.Start();
        using var player = PlayerProcess.DevHost.Start(folder, display.Environment, "--gallery", "--gallery-page", "tree", "--device", "phone-notch", "--frames", "500", "--screenshot", shotPath);
        var pointer = WindowPointer.Find(display, player.Id, 1080, 2340);
        var list = TreePage.List;
        // Rows count from 1 and each gap lies above its row: with a height of 60 and a gap of 4,
        // row 1 spans 4 to 60 and its centre is 32.
        double RowCentre(int row) => list.Y + TreePage.RowHeight * row - (TreePage.RowHeight - TreePage.RowGap) / 2;
        pointer.Click(list.X + 40, RowCentre(TreePage.ShownRows));           // the arrow of "UI"
        // This row number holds only once the first click has opened the node, which puts its
        // children below the last shown row.
        pointer.Click(list.X + 400, RowCentre(TreePage.ShownRows + 2));      // "Long press", three levels deep
        Assert.True(player.WaitForExit() == 0, $"The player failed: {player.Output}");

        var shot = Screenshot.Load(shotPath, 1080, 2340);
        var row = (TreePage.RowColour.r, TreePage.RowColour.g, TreePage.RowColour.b);
        Assert.True(Screenshot.Near(shot.AtScreen(list.X + 700, RowCentre(TreePage.ShownRows + 1)), row, 24), "The opened node's first child row does not show.");
        var last = RowCentre(TreePage.ShownRows + 2);
        // Tolerance 60 accepts red from 195 up with green and blue up to 60, so partly blended
        // glyph edges count too.
        var red = shot.CountNear(list.X, last - 20, 600, 40, (255, 0, 0), 60);
        Assert.True(red > 30, $"The selected item's name is not red ({red} red pixels).");
        var selection = TreePage.Selection;
        Assert.True(shot.CountDiffering(selection.X, selection.Y, 400, selection.Height, (31, 36, 46), 30) > 100, "The selection line shows nothing.");
    }
}
