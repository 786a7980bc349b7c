using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Tarn.Player.Cli;

/// <summary>
/// Turns a failed parse into plain lines, one per mistake: an unknown option names the nearest known one, a value
/// that is no number says so in words, and every option's own message names the option.
/// </summary>
public static class CommandLineErrors
{
    /// <summary>The lines to print for <paramref name="parse"/>'s errors, without the program's name.</summary>
    public static IReadOnlyList<string> Describe(ParseResult parse)
    {
        ArgumentNullException.ThrowIfNull(parse);
        var lines = new List<string>();
        var unmatched = parse.UnmatchedTokens;
        for (var i = 0; i < unmatched.Count; i++)
        {
            var token = unmatched[i];
            if (!token.StartsWith('-'))
            {
                lines.Add($"unexpected argument '{token}'.");
                continue;
            }
            var nearest = NearestName(token, parse.CommandResult.Command);
            lines.Add(nearest is null ? $"unknown option '{token}'." : $"unknown option '{token}'; did you mean '{nearest}'?");
            // The value given to the unknown option is not a mistake of its own.
            if (i + 1 < unmatched.Count && !unmatched[i + 1].StartsWith('-')) i++;
        }
        foreach (var error in parse.Errors)
        {
            // Unmatched tokens are described above, once each.
            if (error.SymbolResult is CommandResult && unmatched.Any(t => error.Message.Contains($"'{t}'", StringComparison.Ordinal))) continue;
            var message = OneLine(error.Message);
            if (OptionOf(error.SymbolResult) is { } option && !message.StartsWith(option.Name, StringComparison.Ordinal))
                message = $"{option.Name}: {message}";
            lines.Add(message);
        }
        return lines;
    }

    /// <summary>A whole-number option whose bad value is reported in words ("--frames: 'abc' is not a whole number.").</summary>
    public static Option<int?> WholeNumber(string name, string description) => new(name)
    {
        Description = description,
        HelpName = "N",
        CustomParser = result =>
        {
            var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
            if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)) return value;
            result.AddError($"{name}: '{text}' is not a whole number.");
            return null;
        },
    };

    /// <summary>Restricts a text option to <paramref name="names"/>, naming them when another value is given.</summary>
    public static void AcceptOnly(Option option, IReadOnlyList<string> names)
    {
        ArgumentNullException.ThrowIfNull(option);
        option.Validators.Add(result =>
        {
            foreach (var token in result.Tokens)
                if (!names.Contains(token.Value))
                    result.AddError($"{option.Name}: '{token.Value}' is not one of {string.Join(", ", names)}.");
        });
        option.CompletionSources.Add([.. names]);
    }

    /// <summary>The visible option (or subcommand) of <paramref name="command"/> nearest to <paramref name="token"/>, when it is near enough to be a slip.</summary>
    internal static string? NearestName(string token, Command command)
    {
        string? best = null;
        var bestDistance = int.MaxValue;
        var names = command.Options.Where(o => !o.Hidden).SelectMany(o => o.Aliases.Prepend(o.Name))
            .Concat(command.Subcommands.Where(c => !c.Hidden).Select(c => c.Name));
        foreach (var name in names)
        {
            var distance = Distance(token, name);
            if (distance < bestDistance)
            {
                (best, bestDistance) = (name, distance);
            }
        }
        // A slip is a letter or two, or the start of a longer name.
        return bestDistance <= Math.Max(2, token.Length / 4) || (best is not null && best.StartsWith(token, StringComparison.Ordinal) && token.Length > 3) ? best : null;
    }

    /// <summary>Edit distance: inserts, deletions and substitutions of one character each.</summary>
    static int Distance(string a, string b)
    {
        var previous = new int[b.Length + 1];
        var current = new int[b.Length + 1];
        for (var j = 0; j <= b.Length; j++) previous[j] = j;
        for (var i = 1; i <= a.Length; i++)
        {
            current[0] = i;
            for (var j = 1; j <= b.Length; j++)
                current[j] = Math.Min(Math.Min(current[j - 1], previous[j]) + 1, previous[j - 1] + (a[i - 1] == b[j - 1] ? 0 : 1));
            (previous, current) = (current, previous);
        }
        return previous[b.Length];
    }

    static Option? OptionOf(SymbolResult? result) => result switch
    {
        OptionResult option => option.Option,
        ArgumentResult { Parent: OptionResult option } => option.Option,
        _ => null,
    };

    static string OneLine(string message) => System.Text.RegularExpressions.Regex.Replace(message.Trim(), @"\s*[\r\n]+\s*", " ");
}
