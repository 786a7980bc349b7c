using Spectre.Console;

namespace Tarn.Tool;

/// <summary>
/// The tool's console: colour and live progress only on a terminal, and no colour when NO_COLOR is set, so output
/// piped into a file or another program carries no escape codes and no line breaks of a guessed width.
/// </summary>
public static class ToolConsole
{
    public static void Configure()
    {
        var redirected = Console.IsOutputRedirected;
        var noColor = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("NO_COLOR"));
        AnsiConsole.Console = AnsiConsole.Create(new AnsiConsoleSettings
        {
            Ansi = redirected ? AnsiSupport.No : AnsiSupport.Detect,
            ColorSystem = redirected || noColor ? ColorSystemSupport.NoColors : ColorSystemSupport.Detect,
            Interactive = redirected ? InteractionSupport.No : InteractionSupport.Detect,
            Out = new AnsiConsoleOutput(Console.Out),
        });
        // A pipe has no width: lines stay whole for the program reading them.
        if (redirected) AnsiConsole.Profile.Width = int.MaxValue / 2;
    }
}
