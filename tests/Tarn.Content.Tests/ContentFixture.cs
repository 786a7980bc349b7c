/*
 * Gives a content test its own source tree under the temp folder, with an output path beside it,
 * so that tests do not see each other's files. A test writes sources, calls Build, then reads
 * results back by their output names. The constructor creates only the source folder, and
 * disposing removes the root with everything under it.
 */
namespace Tarn.Content.Tests;

/// <summary>A scratch folder with a source and an output folder, deleted on dispose.</summary>
internal sealed class ContentFolder : IDisposable
{
    public ContentFolder(bool withSample = false)
    {
        // The fresh GUID keeps tests that run at the same time in separate folders.
        Root = Path.Combine(Path.GetTempPath(), "tarn-content-" + Guid.NewGuid().ToString("N"));
        Source = Path.Combine(Root, "source");
        Output = Path.Combine(Root, "out");
        Directory.CreateDirectory(Source);
        if (withSample) CopyFolder(SampleContent, Source);
    }

    public string Root { get; }

    public string Source { get; }

    public string Output { get; }

    /// <summary>The repository's sample content source.</summary>
    public static string SampleContent
    {
        get => Path.Combine(Tarn.Testing.RepositoryRoot.Folder, "samples", "content");
    }

    /// <summary>The component types the player's templates may name.</summary>
    public static Tarn.Engine.Serialization.ComponentTypeRegistry PlayerTypes { get; } = Tarn.Framework.PlayerComponentTypes.Create();

    public string Write(string relative, string text) => Write(relative, System.Text.Encoding.UTF8.GetBytes(text));

    public string Write(string relative, byte[] data)
    {
        var path = Path.Combine(Source, relative);
        // A name may carry folders: "Models/Tri.gltf" needs Models first, since WriteAllBytes
        // creates no folders.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, data);
        return path;
    }

    /// <summary>
    /// A null output means Output. A test that passes another folder must read that one itself,
    /// because Read looks only in Output.
    /// </summary>
    public ContentBuildResult Build(string? output = null, params Extensions.IContentContributor[] contributors) =>
        ContentBuilder.Build(new ContentBuildOptions { SourceDirectory = Source, OutputDirectory = output ?? Output, Contributors = contributors, ComponentTypes = PlayerTypes });

    public byte[] Read(string relative) => File.ReadAllBytes(Path.Combine(Output, relative));

    static void CopyFolder(string from, string to)
    {
        // Folders come first because File.Copy fails when the target's folder is missing.
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }
}
