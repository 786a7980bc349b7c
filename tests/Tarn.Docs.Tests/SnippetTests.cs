using System.Text;
using System.Text.Json;
using Tarn.Content.Config;
using Tarn.Engine;
using Tarn.Engine.Serialization;
using Tarn.Service.Versions;

namespace Tarn.Docs.Tests;

/// <summary>
/// Every C#, JSON and CSV block of the guide is checked by the reader it is meant for: C# compiles as hot-fix code,
/// templates and scenes read as the engine reads them, tables as the content builder reads them, versions files as
/// the version service reads them. New chapters and snippets are picked up as they are written.
/// </summary>
public sealed class SnippetTests
{
    public static TheoryData<string> Chapters => [.. GuideDocument.Chapters()];

    /// <summary>The walkthrough's code files (from every chapter): with the game template's, the project every snippet joins.</summary>
    static IEnumerable<GuideBlock> WalkthroughCode() =>
        GuideDocument.AllBlocks().Where(b => b.Language == "csharp" && b.FilePath is not null);

    /// <summary>The game template's code files the walkthrough keeps (its Main.cs is replaced by the guide's).</summary>
    static IEnumerable<(string, string)> TemplateSources()
    {
        var template = Path.Combine(RepositoryRoot.Folder, "templates", "game", "Game");
        foreach (var name in new[] { "CLog.cs", "ILRMainCall.cs", "Texts.cs" })
            yield return ("templates/game/Game/" + name, File.ReadAllText(Path.Combine(template, name)));
    }

    [Fact]
    public void EveryBlockThatCanBeChecked_IsMarkedWithItsKind()
    {
        var unmarked = GuideDocument.AllBlocks()
            .Where(b => b.Language is "csharp" or "cs" or "json" or "csv" && !b.IsSnippet)
            .Select(b => $"{b.Where}: a {b.Language} block without <!-- snippet: KIND --> above its fence")
            .ToList();
        Assert.True(unmarked.Count == 0, string.Join('\n', unmarked));
        Assert.NotEmpty(WalkthroughCode());
    }

    [Theory]
    [MemberData(nameof(Chapters))]
    public void CSharpSnippets_CompileAgainstTheFrameworkAndEngine(string chapter)
    {
        var own = GuideDocument.Blocks(chapter).Where(b => b.Language == "csharp" && b.FilePath is null).ToList();
        var errors = SnippetCompiler.Compile(WalkthroughCode().Concat(own), TemplateSources());
        Assert.True(errors.Count == 0, string.Join('\n', errors));
    }

    [Theory]
    [MemberData(nameof(Chapters))]
    public void JsonAndCsvSnippets_ReadWithTheRealReaders(string chapter)
    {
        var problems = new List<string>();
        foreach (var block in GuideDocument.Blocks(chapter).Where(b => b.Language is "json" or "csv"))
        {
            try
            {
                Check(block);
            }
            catch (Exception e) when (e is JsonException or InvalidDataException or FormatException or ConfigSourceException or TemplateException or InvalidOperationException)
            {
                problems.Add($"{block.Where} ({block.Kind}): {e.Message}");
            }
        }
        Assert.True(problems.Count == 0, string.Join('\n', problems));
    }

    static void Check(GuideBlock block)
    {
        var name = Path.GetFileNameWithoutExtension(block.FilePath ?? "Snippet");
        switch (block.Kind)
        {
            case "template":
                ObjectTemplate.Parse(block.Text, name, Assets.Value, Components.Value);
                break;
            case "scene":
                SceneAsset.Parse(block.Text, name, Assets.Value, Components.Value);
                break;
            case "table":
                ConfigTable.FromCsv(name, Encoding.UTF8.GetBytes(block.Text), block.Where);
                break;
            case "versions":
                CheckVersionsFile(block);
                break;
            case "version-record":
                if (VersionInfo.Parse(block.Text) is null) throw new InvalidDataException("the record is null");
                break;
            case "json":
                using (JsonDocument.Parse(block.Text)) { }
                break;
            default:
                throw new InvalidDataException($"the snippet kind '{block.Kind}' is not one of template, scene, table, versions, version-record, json");
        }
    }

    /// <summary>A versions file as the service reads it; a key no reader knows (a misspelt field) is a fault here.</summary>
    static void CheckVersionsFile(GuideBlock block)
    {
        var file = Path.Combine(Path.GetTempPath(), "tarn-guide-versions-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(file, block.Text);
        try
        {
            // The service carries keys it does not know into its answer unchanged; the client reads its own.
            var clientKeys = typeof(VersionInfo).GetProperties().Select(p => p.Name).ToHashSet(StringComparer.Ordinal);
            foreach (var (platform, record) in VersionsFile.Load(file))
            {
                var unknown = record?.ExtraKeys?.Keys.Where(k => !clientKeys.Contains(k)).ToList() ?? [];
                if (unknown.Count > 0)
                    throw new InvalidDataException($"the record of '{platform}' has keys neither the service nor the client knows: {string.Join(", ", unknown)}");
            }
        }
        finally
        {
            File.Delete(file);
        }
    }

    static readonly Lazy<ContentFilesResolver> Assets = new(() =>
        new ContentFilesResolver(GuideDocument.WalkthroughFiles().ToHashSet(StringComparer.Ordinal)));

    /// <summary>The component types a template in the content may name: the engine's and the framework's.</summary>
    static readonly Lazy<ComponentTypeRegistry> Components = new(() =>
    {
        var registry = ComponentTypeRegistry.Default;
        registry.RegisterAssembly(typeof(AssetbundleMgr).Assembly);
        return registry;
    });
}
