namespace Tarn.Testing;

/// <summary>The source tree the tests were built from: the folder above the test output that holds Tarn.slnx.</summary>
internal static class RepositoryRoot
{
    /// <summary>The repository root, or null when the tests run outside a source tree.</summary>
    public static string? Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tarn.slnx"))) return dir.FullName;
        return null;
    }

    /// <summary>The repository root; fails when there is none.</summary>
    public static string Folder => Find() ?? throw new InvalidOperationException("The repository root (Tarn.slnx) was not found above the test folder.");
}
