using System.Diagnostics;
using System.Globalization;
using Tarn.Player.Dev;

namespace Tarn.Player.Tour;

/// <summary>
/// Starts the program again for a tour whose game restarted itself: the same command line, told how many milestones
/// the walk has passed, in a new process that shares this one's console.
/// </summary>
internal static class TourRestart
{
    /// <param name="extraArguments">Options the first run did not get on its command line but chose itself (the tour's own folders).</param>
    public static int Relaunch(int passedMilestones, IEnumerable<string> extraArguments)
    {
        var program = Environment.ProcessPath ?? throw new InvalidOperationException("The program's own path is unknown, so the tour cannot restart it.");
        var arguments = Environment.GetCommandLineArgs();
        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        // Run through the dotnet host, the program is its first argument.
        if (string.Equals(Path.GetFileNameWithoutExtension(program), "dotnet", StringComparison.OrdinalIgnoreCase)) start.ArgumentList.Add(arguments[0]);
        for (var i = 1; i < arguments.Length; i++)
        {
            if (arguments[i] == DevelopmentCommand.TourContinueOption)
            {
                i++;
                continue;
            }
            start.ArgumentList.Add(arguments[i]);
        }
        foreach (var argument in extraArguments) start.ArgumentList.Add(argument);
        start.ArgumentList.Add(DevelopmentCommand.TourContinueOption);
        start.ArgumentList.Add(passedMilestones.ToString(CultureInfo.InvariantCulture));
        Console.Out.Flush();
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"The tour could not restart '{program}'.");
        process.WaitForExit();
        return process.ExitCode;
    }
}
