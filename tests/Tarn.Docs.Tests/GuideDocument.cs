namespace Tarn.Docs.Tests;

/// <summary>
/// One fenced block of a guide chapter with the marker comment on the line right above its fence:
/// <c>&lt;!-- snippet: KIND [PATH] --&gt;</c> (checked by kind; PATH makes it a file of the walkthrough) or
/// <c>&lt;!-- walkthrough: run --&gt;</c> / <c>&lt;!-- walkthrough: expect --&gt;</c>.
/// </summary>
internal sealed record GuideBlock(string Chapter, int Line, string Language, string? Marker, string Text)
{
    /// <summary>The marker's kind ("file", "template", "run" …), or none for an unmarked block.</summary>
    public string? Kind => Words is [_, var kind, ..] ? kind : null;

    /// <summary>The walkthrough file the block is, relative to the walkthrough's folder, or none.</summary>
    public string? FilePath => Words is ["snippet:", _, var path] ? path : null;

    public bool IsSnippet => Words is ["snippet:", ..];

    public bool IsWalkthrough => Words is ["walkthrough:", _];

    /// <summary>"guide/05-ui.md:42", for messages.</summary>
    public string Where => $"docs/guide/{Chapter}:{Line}";

    string[] Words => Marker?.Split(' ', StringSplitOptions.RemoveEmptyEntries) ?? [];
}

/// <summary>
/// The guide's chapters (docs/guide/NN-name.md, in file name order, and its index README.md) and their fenced blocks.
/// Other pages of the folder (the generated component reference) are not chapters.
/// </summary>
internal static partial class GuideDocument
{
    public static string Folder => Path.Combine(RepositoryRoot.Folder, "docs", "guide");

    public static IEnumerable<string> Chapters() =>
        Directory.EnumerateFiles(Folder, "*.md").Select(f => Path.GetFileName(f))
            .Where(name => name == "README.md" || ChapterName().IsMatch(name))
            .Order(StringComparer.Ordinal);

    [System.Text.RegularExpressions.GeneratedRegex(@"^\d\d-[a-z0-9-]+\.md$")]
    private static partial System.Text.RegularExpressions.Regex ChapterName();

    public static List<GuideBlock> Blocks(string chapter)
    {
        var lines = File.ReadAllLines(Path.Combine(Folder, chapter));
        var blocks = new List<GuideBlock>();
        for (var i = 0; i < lines.Length; i++)
        {
            var fence = lines[i].TrimStart();
            if (!fence.StartsWith("```", StringComparison.Ordinal)) continue;
            var indent = lines[i].Length - fence.Length;
            var language = fence[3..].Trim();
            var start = i + 1;
            var end = start;
            while (end < lines.Length && lines[end].Trim() != "```") end++;
            if (end == lines.Length) throw new InvalidDataException($"docs/guide/{chapter}:{i + 1}: the code block is never closed.");
            var previous = i > 0 ? lines[i - 1].Trim() : "";
            var marker = previous.StartsWith("<!--", StringComparison.Ordinal) && previous.EndsWith("-->", StringComparison.Ordinal)
                ? previous[4..^3].Trim() : null;
            var text = string.Join('\n', lines[start..end].Select(l => l.Length >= indent ? l[indent..] : l.TrimStart()));
            blocks.Add(new GuideBlock(chapter, start, language, marker, text + "\n"));
            i = end;
        }
        return blocks;
    }

    public static List<GuideBlock> AllBlocks() => Chapters().SelectMany(Blocks).ToList();

    /// <summary>
    /// The files the walkthrough makes, relative to its folder: those the guide gives (<c>snippet: KIND PATH</c>) and
    /// those its commands copy in (<c>cp SOURCE DEST</c>; a DEST ending in "/" takes the source's file name).
    /// </summary>
    public static IEnumerable<string> WalkthroughFiles()
    {
        foreach (var block in AllBlocks())
        {
            if (block.FilePath is { } path) yield return path;
            if (block.Kind != "run") continue;
            foreach (var line in block.Text.Split('\n'))
            {
                if (line.Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries) is not ["cp", var source, var destination]) continue;
                yield return destination.EndsWith('/') ? destination + Path.GetFileName(source) : destination;
            }
        }
    }
}
