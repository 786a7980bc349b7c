namespace Tarn.Testing;

/// <summary>Keeps window tests' screenshots in TestResults/Screenshots at the repository root, beside the test results, for a person to look at.</summary>
internal static class KeptScreenshots
{
    public static void Keep(string screenshot, string name)
    {
        if (RepositoryRoot.Find() is not { } root) return;
        var target = Path.Combine(root, "TestResults", "Screenshots");
        Directory.CreateDirectory(target);
        File.Copy(screenshot, Path.Combine(target, name), overwrite: true);
    }
}
