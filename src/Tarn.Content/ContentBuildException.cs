namespace Tarn.Content;

/// <summary>A build that failed; every problem names its source file and what is wrong with it.</summary>
public sealed class ContentBuildException : Exception
{
    public ContentBuildException(IReadOnlyList<ContentProblem> problems)
        : base(Compose(problems)) => Problems = problems;

    public IReadOnlyList<ContentProblem> Problems { get; }

    static string Compose(IReadOnlyList<ContentProblem> problems) =>
        problems.Count == 1 ? problems[0].ToString()
            : $"{problems.Count} problems in the content source:\n" + string.Join("\n", problems.Select(p => "  " + p));
}

/// <summary>One problem: the source file (relative to the source folder) and the reason.</summary>
public sealed record ContentProblem(string SourcePath, string Reason)
{
    public override string ToString() => $"{SourcePath}: {Reason}";
}
