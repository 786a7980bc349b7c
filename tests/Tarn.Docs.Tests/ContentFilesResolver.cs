using System.Runtime.CompilerServices;
using Tarn.Engine;
using Tarn.Engine.Serialization;

namespace Tarn.Docs.Tests;

/// <summary>
/// Resolves a snippet's asset references against content that exists: the repository's sample content, the game
/// template's starter content and the files the guide's walkthrough writes or copies into its "Content/" folder. A
/// reference resolves when its file is there and its name is the file's asset name
/// (the file name without its extension, or a sprite of an atlas folder); it answers a stand-in of the field's type,
/// since a snippet is read, not shown.
/// </summary>
internal sealed class ContentFilesResolver(IReadOnlySet<string> walkthroughFiles) : IAssetResolver
{
    static readonly string SampleContent = Path.Combine(RepositoryRoot.Folder, "samples", "content");
    static readonly string StarterContent = Path.Combine(RepositoryRoot.Folder, "templates", "game", "Content");
    const string WalkthroughContent = "Content/";

    public EngineObject? Resolve(string bundle, string name, Type expectedType)
    {
        if (!Names(bundle).Contains(name, StringComparer.Ordinal) || expectedType.IsAbstract) return null;
        return (EngineObject)RuntimeHelpers.GetUninitializedObject(expectedType);
    }

    /// <summary>The asset names the file or atlas folder at <paramref name="bundle"/> holds; none when it is not there.</summary>
    IEnumerable<string> Names(string bundle)
    {
        var folders = new[] { SampleContent, StarterContent }.Select(root => Path.Combine(root, bundle)).ToList();
        if (bundle.EndsWith(".spriteatlas", StringComparison.OrdinalIgnoreCase))
        {
            var inFolders = folders.Where(Directory.Exists).SelectMany(f => Directory.EnumerateFiles(f, "*.png"));
            var walked = walkthroughFiles.Where(f => f.StartsWith(WalkthroughContent + bundle + "/", StringComparison.Ordinal) && f.EndsWith(".png", StringComparison.Ordinal));
            var sprites = inFolders.Concat(walked).Select(f => Path.GetFileNameWithoutExtension(f)).ToList();
            return sprites.Count == 0 ? [] : sprites.Append(Path.GetFileNameWithoutExtension(bundle));
        }
        var given = walkthroughFiles.Contains(WalkthroughContent + bundle);
        return folders.Any(File.Exists) || given ? [Path.GetFileNameWithoutExtension(bundle)] : [];
    }
}
