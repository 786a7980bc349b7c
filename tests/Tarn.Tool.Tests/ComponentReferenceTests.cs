/*
 * Generates the component reference in memory through DocsCommand and tests that one text twice:
 * against the committed file, and row by row for fields with an empty meaning.
 */
using Tarn.Tool.Commands;

namespace Tarn.Tool.Tests;

/// <summary>The checked-in component reference is what "tarn docs components" writes from the code as built, and it explains every field.</summary>
public sealed class ComponentReferenceTests
{
    static readonly string CheckedIn = Path.Combine(Tarn.Testing.RepositoryRoot.Folder, DocsCommand.ComponentReferencePath);

    [Fact]
    public void CheckedInReference_IsUpToDate()
    {
        // A checkout may use CRLF; only this side is normalised, so the generated text must use
        // "\n".
        var committed = File.ReadAllText(CheckedIn).ReplaceLineEndings("\n");

        Assert.True(DocsCommand.ComponentReferenceText() == committed,
            $"{CheckedIn} is out of date with the components and their docs; write it again with: dotnet run --project src/Tarn.Tool -c Release -- docs components");
    }

    [Fact]
    public void EveryFieldOfEveryComponent_HasAMeaning()
    {
        string? component = null;
        var unexplained = new List<string>();
        foreach (var line in DocsCommand.ComponentReferenceText().Split('\n'))
        {
            // A heading names the component for the rows below it. Under "### Mover", the row "|
            // `Speed` | float |  |" has an empty last cell and is reported as Mover.Speed.
            if (line.StartsWith("### ", StringComparison.Ordinal)) component = line[4..];
            else if (line.StartsWith("| `", StringComparison.Ordinal) && line.EndsWith("|  |", StringComparison.Ordinal)) unexplained.Add($"{component}.{line.Split('`')[1]}");
        }

        Assert.True(unexplained.Count == 0, "Fields without a <summary> on the field or its property: " + string.Join(", ", unexplained));
    }
}
