namespace Tarn.Testing;

/// <summary>Keeps window tests' screenshots in TestResults/Screenshots at the repository root, beside the test results, for a person to look at.</summary>
internal static class KeptScreenshots
{
    public static void Keep(string screenshot, string name)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Tarn.slnx"))) dir = dir.Parent;
        if (dir is null) return;
        var target = Path.Combine(dir.FullName, "TestResults", "Screenshots");
        Directory.CreateDirectory(target);
        File.Copy(screenshot, Path.Combine(target, name), overwrite: true);
    }
}
