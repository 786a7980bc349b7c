using System.Globalization;
using System.Text.RegularExpressions;
using Tarn.Player.Overlay;
using Tarn.Player.Scenes.Gallery;

namespace Tarn.Player.Dev.Tests.Window;

/// <summary>
/// The developer overlay in the development host's real window over the gallery, on the 1080×2340 phone: its canvas
/// units are the screen's pixels, and its panel takes the lowest <see cref="PanelHeight"/> of them.
/// </summary>
public sealed partial class OverlayWindowTests
{
    const int Width = 1080, Height = 2340;
    const double PanelHeight = 1000, PanelTop = Height - PanelHeight;
    /// <summary>The inspector's rows begin below the toolbar and its path and buttons.</summary>
    const double InspectorRowsTop = PanelTop + 95 + 150;
    const double RowHeight = 36;
    static readonly (byte, byte, byte) Panel = (15, 18, 23);
    static readonly (byte, byte, byte) ActiveButton = (26, 115, 232);
    static readonly (byte, byte, byte) Selected = (255, 199, 64);

    const string Root = DeveloperOverlay.ObjectName;
    // The simple image's lines: its rectangle's heading and thirteen lines, the image's heading, then color.r.
    const int ColourRedRow = 15;
    // A tap's release is the frame the next step begins in: a wait between taps keeps it where it was.
    const string Between = "wait 2";

    [Theory]
    [InlineData("F1")]
    [InlineData("grave")]
    public void Overlay_OpensWithItsKey_InTheRealWindow(string key)
    {
        using var folder = new TemporaryFolder();
        var shotPath = folder["open.png"];
        using var display = PrivateDisplay.Start();
        using var player = PlayerProcess.DevHost.Start(folder, display.Environment, "--gallery", "--device", "phone-notch", "--frames", "400", "--screenshot", shotPath);
        var pointer = WindowPointer.Find(display, player.Id, Width, Height);
        pointer.PressKey(key);
        Assert.True(player.WaitForExit() == 0, $"The player failed: {player.Output}");

        Assert.Contains("Developer overlay opened.", player.Output, StringComparison.Ordinal);
        var shot = Screenshot.Load(shotPath, Width, Height);
        Assert.True(Screenshot.Near(shot.AtScreen(540, PanelTop + 4), Panel, 12), $"No panel over the lower screen: {shot.AtScreen(540, PanelTop + 4)}.");
        Assert.True(Screenshot.Near(shot.AtScreen(200, PanelTop + 45), ActiveButton, 20), "The tree's toolbar button is not the active one.");
        // The tree lists the gallery's objects: its rows carry text.
        Assert.True(shot.CountDiffering(20, PanelTop + 95, 600, 22 * RowHeight, (56, 64, 79), 40) > 2000, "The object tree shows no names.");
    }

    [Fact]
    public void Overlay_PickingAnObjectByClickingIt_ShowsItsPathFieldsAndOutline()
    {
        using var folder = new TemporaryFolder();
        var result = WindowRun.Play(folder, $"""
            wait 20
            key F1
            {Between}
            tap {Root}/Panel/Pick
            {Between}
            tap UICanvas/Gallery/Simple image
            wait 10
            shot %shots%/picked.png
            """, "--gallery", "--device", "phone-notch");

        Assert.Contains("Developer overlay: selected 'UICanvas/Gallery/Simple image'.", result.Output, StringComparison.Ordinal);
        var shot = Screenshot.Load(folder["picked.png"], Width, Height);
        var image = GalleryLayout.SimpleImage;
        // The outline is six units wide inside the image's rectangle: most of a band along each side is its colour.
        Assert.True(shot.CountNear(image.X, image.Y - 2, image.Width, 10, Selected, 40) > shot.PixelArea(image.Width, 4), "No outline along the picked image's top.");
        Assert.True(shot.CountNear(image.X - 2, image.Y, 10, image.Height, Selected, 40) > shot.PixelArea(4, image.Height), "No outline along the picked image's left side.");
        Assert.True(shot.CountNear(image.X + 20, image.Y + 20, image.Width - 40, image.Height - 40, Selected, 40) == 0, "The outline covers the picked image.");
        // The path in yellow, then field names on the left and their values in the value boxes, row after row.
        Assert.True(shot.CountNear(10, PanelTop + 95, 1000, 70, Selected, 60) > shot.PixelArea(200, 5), "The inspector does not show the picked object's path.");
        Assert.True(shot.CountNear(10, InspectorRowsTop, 520, 20 * RowHeight, (235, 237, 242), 60) > shot.PixelArea(500, 10), "The inspector shows no field names.");
        Assert.True(shot.CountNear(540, InspectorRowsTop, 330, 20 * RowHeight, (235, 237, 242), 60) > shot.PixelArea(100, 10), "The inspector shows no values.");
    }

    [Fact]
    public void Overlay_EditingAColourInPlace_ChangesThePicture()
    {
        using var folder = new TemporaryFolder();
        var less = $"tap {Root}/Panel/InspectPage/Step{ColourRedRow}/Less";
        var result = WindowRun.Play(folder, $"""
            wait 20
            key F1
            {Between}
            tap {Root}/Panel/Pick
            {Between}
            tap UICanvas/Gallery/Simple image
            wait 5
            shot %shots%/before.png
            {less}
            {Between}
            {less}
            {Between}
            {less}
            {Between}
            {less}
            {Between}
            {less}
            wait 10
            shot %shots%/after.png
            """, "--gallery", "--device", "phone-notch");

        Assert.Contains("Image.color.r of 'UICanvas/Gallery/Simple image' set to 0.5.", result.Output, StringComparison.Ordinal);
        var image = GalleryLayout.SimpleImage;
        var before = Screenshot.Load(folder["before.png"], Width, Height).AtScreen(image.CenterX, image.Y + image.Height * 0.25);
        var after = Screenshot.Load(folder["after.png"], Width, Height).AtScreen(image.CenterX, image.Y + image.Height * 0.25);
        Assert.True(Screenshot.Near(before, (255, 140, 0), 12), $"The image's upper half was not orange before the edit: {before}.");
        Assert.True(Screenshot.Near(after, (128, 140, 0), 12), $"Half its red should be gone after the edit: {after}.");
    }

    [Fact]
    public void Overlay_FramePanel_ShowsTheFramesFigures()
    {
        using var folder = new TemporaryFolder();
        var result = WindowRun.Play(folder, $"""
            wait 20
            key F1
            {Between}
            tap {Root}/Panel/Frame
            wait 130
            shot %shots%/frame.png
            {Between}
            tap {Root}/Panel/FramePage/CopyFigures
            """, "--gallery", "--device", "phone-notch");

        var figures = FiguresLine().Match(result.Output);
        Assert.True(figures.Success, $"No frame figures were logged: {result.Output}");
        double Figure(string name) => double.Parse(figures.Groups[name].Value, CultureInfo.InvariantCulture);
        Assert.InRange(Figure("work"), 0.001, 1000);
        Assert.InRange(Figure("slowest"), Figure("work"), 10_000);
        Assert.InRange(Figure("calls"), 5, 10_000);      // the gallery's page and the overlay's panel
        Assert.InRange(Figure("vertices"), 100, 10_000_000);
        Assert.InRange(Figure("heap"), 1, 100_000);
        Assert.InRange(Figure("process"), Figure("heap"), 1_000_000);
        var shot = Screenshot.Load(folder["frame.png"], Width, Height);
        // The graph: a bar for every frame it has seen.
        Assert.True(shot.CountNear(20, PanelTop + 95, 1040, 240, (89, 191, 115), 40) > 120, "The frame graph shows no bars.");
    }

    [GeneratedRegex(@"frame figures: Frame work (?<work>[\d.]+) ms; Slowest of \d+ frames (?<slowest>[\d.]+) ms, graph \d+ ms; .*UI draw list: (?<vertices>\d+) vertices, \d+ triangles, (?<calls>\d+) draw calls; .*Managed heap (?<heap>[\d.]+) MB, process (?<process>[\d.]+) MB")]
    private static partial Regex FiguresLine();
}
