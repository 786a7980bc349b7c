/*
 * Tests the overlay's parts that need no open overlay: the log it keeps, the setting that allows
 * it, and the path it gives an object. Each is called directly with small inputs, with a temporary
 * folder for settings files and a World only where objects are needed.
 */
using Tarn.Engine;
using Tarn.Engine.Logging;
using Tarn.Player.Overlay;

namespace Tarn.Player.Tests.Overlay;

public sealed class OverlayPartsTests
{
    [Theory]
    [InlineData(LogSeverity.Info, "", "info 297|warning 298|error 299")]
    [InlineData(LogSeverity.Warning, "", "warning 292|error 293|warning 295|error 296|warning 298|error 299")]
    [InlineData(LogSeverity.Info, "ERROR 29", "error 290|error 293|error 296|error 299")]
    public void TheLogKeepsTheNewestLines_FilteredByLevelAndSearch(LogSeverity least, string search, string expected)
    {
        var log = new OverlayLog();
        LogSeverity[] cycle = [LogSeverity.Info, LogSeverity.Warning, LogSeverity.Error];
        // More lines than the ring holds: the oldest are gone.
        for (var i = 0; i < 300; i++) log.Write(new LogEntry(cycle[i % 3], $"{cycle[i % 3].ToString().ToLowerInvariant()} {i}", null, DateTime.UtcNow));
        // The buffer is as long as the expected list, so CopyLatest must choose the newest matches
        // and still return them oldest first. With i % 3 choosing the level, 297 is info, 298 a
        // warning and 299 an error.
        var into = new LogEntry[expected.Split('|').Length];
        // The search ignores case: "ERROR 29" finds the lower-case messages "error 290" to "error
        // 299", of which every third number exists.
        var count = log.CopyLatest(into, least, search);
        Assert.Equal(expected, string.Join('|', into.Take(count).Select(e => e.Message)));
        // A third of the 300 entries are errors, and the count covers all of them, not just those
        // copied out.
        Assert.Equal(100, log.ErrorCount);
        Assert.Equal(0, log.CopyLatest(into, LogSeverity.Info, "line 5")); // the first lines left the ring
    }

    [Theory]
    [InlineData(true, null, true)]                                    // development mode always has it
    [InlineData(false, null, false)]                                  // a shipped build without the key
    [InlineData(false, "{ // a comment\n \"DeveloperOverlay\": true, }", true)]
    [InlineData(false, "{ \"DeveloperOverlay\": false }", false)]
    [InlineData(false, "{ \"Other\": 1 }", false)]
    public void TheSettingsKeyAllowsItInAShippedBuild(bool development, string? settings, bool expected)
    {
        using var folder = new TemporaryFolder();
        var path = folder["settings.json"];
        // Null settings mean that no file is written, so the path given to Allows does not exist.
        if (settings is not null) File.WriteAllText(path, settings);
        Assert.Equal(expected, OverlaySettings.Allows(development, path));
    }

    [Fact]
    public void ASettingsValueThatIsNotASwitch_IsRefusedWithTheFileAndKey()
    {
        using var folder = new TemporaryFolder();
        File.WriteAllText(folder["settings.json"], "{ \"DeveloperOverlay\": \"yes\" }");
        // The message must name both the key and the file, so that a user knows what to correct.
        var e = Assert.Throws<InvalidDataException>(() => OverlaySettings.Allows(false, folder["settings.json"]));
        Assert.Contains("\"DeveloperOverlay\" must be true or false", e.Message);
        Assert.Contains(folder["settings.json"], e.Message);
    }

    [Fact]
    public void AnObjectsPath_IsTheOneFindTakes()
    {
        using var world = World.Create();
        var root = new GameObject("UICanvas", withRectTransform: true);
        var middle = new GameObject("UIRoot", withRectTransform: true);
        middle.transform.SetParent(root.transform, false);
        var leaf = new GameObject("Shop Button", withRectTransform: true);
        leaf.transform.SetParent(middle.transform, false);
        // An object kept across scene loads must still have a path that starts at its own root
        // name, with nothing put before it.
        EngineObject.DontDestroyOnLoad(root);
        var path = ObjectPath.Of(leaf);
        Assert.Equal("UICanvas/UIRoot/Shop Button", path);
        // Taking the path back through Find proves the two agree, including on a name with a space
        // in it.
        Assert.Same(leaf, GameObject.Find(path));
    }
}
