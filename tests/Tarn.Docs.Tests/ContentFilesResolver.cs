using System.Runtime.CompilerServices;
using Tarn.Engine;
using Tarn.Engine.Serialization;

namespace Tarn.Docs.Tests;

/// <summary>
/// Resolves a snippet's asset references against content that exists: the repository's sample content and the files
/// the guide's walkthrough writes. A reference resolves when its file is there and its name is the file's asset name
/// (the file name without its extension, or a sprite of an atlas folder); it answers a stand-in of the field's type,
/// since a snippet is read, not shown.
/// </summary>
internal sealed class ContentFilesResolver(IReadOnlySet<string> walkthroughFiles) : IAssetResolver
{
    static readonly string SampleContent = Path.Combine(RepositoryRoot.Folder, "samples", "content");

    public EngineObject? Resolve(string bundle, string name, Type expectedType)
    {
        if (!Names(bundle).Contains(name, StringComparer.Ordinal) || expectedType.IsAbstract) return null;
        return (EngineObject)RuntimeHelpers.GetUninitializedObject(expectedType);
    }

    /// <summary>The asset names the file or atlas folder at <paramref name="bundle"/> holds; none when it is not there.</summary>
    IEnumerable<string> Names(string bundle)
    {
        var sample = Path.Combine(SampleContent, bundle);
        if (Directory.Exists(sample) && bundle.EndsWith(".spriteatlas", StringComparison.OrdinalIgnoreCase))
            return Directory.EnumerateFiles(sample, "*.png").Select(Path.GetFileNameWithoutExtension).Append(Path.GetFileNameWithoutExtension(bundle))!;
        var given = walkthroughFiles.Contains("content/" + bundle);
        return File.Exists(sample) || given ? [Path.GetFileNameWithoutExtension(bundle)] : [];
    }
}
