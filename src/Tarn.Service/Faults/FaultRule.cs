using System.Globalization;

namespace Tarn.Service.Faults;

/// <summary>
/// Which requests one kind of fault hits: requests of the named <see cref="Files"/> (of every file
/// when none are named), each with probability <see cref="Rate"/>, and, when
/// <see cref="FirstRequests"/> is set, only the first that many requests of each file (so a client
/// that retries gets through in the end). A new rule hits every request.
/// </summary>
/// <remarks>
/// Names are relative names in the published set ("ABFiles.txt", "ui/uiroot.prefab.kessel"); the
/// version endpoint is named "Version". A rule is read when it is handed to the service; change it
/// while serving by assigning new <see cref="FaultOptions"/>, which also restarts the request counts.
/// </remarks>
public class FaultRule
{
    /// <summary>Probability, 0 to 1, that a request the rule covers is hit.</summary>
    public double Rate { get; set; } = 1;

    /// <summary>Relative names the rule covers (case-sensitive); empty covers every file.</summary>
    public ISet<string> Files { get; set; } = new HashSet<string>(StringComparer.Ordinal);

    /// <summary>When set, only the first this many requests of each file can be hit.</summary>
    public int? FirstRequests { get; set; }

    /// <summary>
    /// Reads a rule from its command-line form: "key=value" pairs separated by ";", for example
    /// "files=ABFiles.txt,ui/uiroot.prefab.kessel;first=2" or "rate=0.25". A bare number is a rate;
    /// an empty text hits every request. Keys: rate, files (comma-separated), first, and those of the
    /// fault kind.
    /// </summary>
    /// <exception cref="FormatException">The text names an unknown key or holds a bad value.</exception>
    public static T Parse<T>(string text)
        where T : FaultRule, new()
    {
        ArgumentNullException.ThrowIfNull(text);
        var rule = new T();
        foreach (string part in text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int equals = part.IndexOf('=', StringComparison.Ordinal);
            if (equals < 0)
            {
                rule.Rate = ParseDouble("rate", part);
                continue;
            }

            string key = part[..equals].Trim().ToLowerInvariant();
            string value = part[(equals + 1)..].Trim();
            switch (key)
            {
                case "rate":
                    rule.Rate = ParseDouble(key, value);
                    break;
                case "files":
                    rule.Files.UnionWith(value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
                    break;
                case "first":
                    rule.FirstRequests = ParseInt(key, value);
                    break;
                default:
                    if (!rule.TrySetParameter(key, value))
                    {
                        throw new FormatException($"Fault rule '{text}': unknown key '{key}' (known: {rule.KnownKeys}).");
                    }

                    break;
            }
        }

        rule.Validate();
        return rule;
    }

    /// <summary>Checks the values; throws <see cref="ArgumentOutOfRangeException"/> naming the bad one.</summary>
    public virtual void Validate()
    {
        if (double.IsNaN(Rate) || Rate is < 0 or > 1)
        {
            throw new ArgumentOutOfRangeException(nameof(Rate), Rate, "A fault rate is a probability from 0 to 1.");
        }

        if (FirstRequests is < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(FirstRequests), FirstRequests, "The count of faulted first requests cannot be negative.");
        }
    }

    /// <summary>Sets a parameter of the fault kind from its command-line form; false for a key the kind does not know.</summary>
    protected virtual bool TrySetParameter(string key, string value) => false;

    /// <summary>The keys <see cref="Parse{T}"/> accepts for this kind, for error messages.</summary>
    protected virtual string KnownKeys => "rate, files, first";

    protected static double ParseDouble(string key, string value) =>
        double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double result)
            ? result
            : throw new FormatException($"Fault rule key '{key}': '{value}' is not a number.");

    protected static int ParseInt(string key, string value) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int result)
            ? result
            : throw new FormatException($"Fault rule key '{key}': '{value}' is not a whole number.");

    protected static long ParseLong(string key, string value) =>
        long.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out long result)
            ? result
            : throw new FormatException($"Fault rule key '{key}': '{value}' is not a whole number.");
}
