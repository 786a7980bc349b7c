namespace Tarn.Engine.Serialization;

/// <summary>The closest of a set of names to a misspelt one, for the "did you mean …?" of an error.</summary>
public static class NearestName
{
    /// <summary>
    /// The name fewest single-letter edits away (letter case ignored), when it is a near miss: at most a third of the
    /// letters of the longer name changed, and at least one allowed. Ties go to the first in ordinal order.
    /// </summary>
    public static string? Of(string wrong, IEnumerable<string> names)
    {
        ArgumentNullException.ThrowIfNull(wrong);
        ArgumentNullException.ThrowIfNull(names);
        string? best = null;
        var bestDistance = int.MaxValue;
        foreach (var name in names)
        {
            if (name == wrong) continue;
            var distance = EditDistance(wrong, name);
            if (distance > Math.Max(1, Math.Max(wrong.Length, name.Length) / 3)) continue;
            if (distance < bestDistance || (distance == bestDistance && string.CompareOrdinal(name, best) < 0))
            {
                best = name;
                bestDistance = distance;
            }
        }
        return best;
    }

    /// <summary>"; did you mean Name?" for a near miss, else nothing: ready to append to a reason.</summary>
    public static string Hint(string wrong, IEnumerable<string> names) => Of(wrong, names) is { } near ? $"; did you mean {near}?" : "";

    static int EditDistance(string a, string b)
    {
        Span<int> previous = stackalloc int[b.Length + 1];
        Span<int> current = stackalloc int[b.Length + 1];
        for (var j = 0; j <= b.Length; j++) previous[j] = j;
        for (var i = 1; i <= a.Length; i++)
        {
            current[0] = i;
            for (var j = 1; j <= b.Length; j++)
            {
                var substitution = char.ToUpperInvariant(a[i - 1]) == char.ToUpperInvariant(b[j - 1]) ? 0 : 1;
                current[j] = Math.Min(Math.Min(current[j - 1] + 1, previous[j] + 1), previous[j - 1] + substitution);
            }
            current.CopyTo(previous);
        }
        return previous[b.Length];
    }
}
