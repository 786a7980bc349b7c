namespace Tarn.Content;

/// <summary>What a build wrote: every listed file with its digest and size, in list order.</summary>
public sealed record ContentBuildResult(string OutputDirectory, string ManifestBundleName, IReadOnlyList<BuiltFile> Files)
{
    /// <summary>Files whose bytes changed (or are new) in this build.</summary>
    public IEnumerable<BuiltFile> Changed => Files.Where(f => f.Changed);
}

/// <summary>One file of the bundle file list.</summary>
/// <param name="Name">Its name relative to the output folder, with "/" separators.</param>
/// <param name="Dependencies">Direct bundle dependencies (empty for the manifest and for plain files).</param>
public sealed record BuiltFile(string Name, string MD5, long Size, bool Changed, IReadOnlyList<string> Dependencies);
