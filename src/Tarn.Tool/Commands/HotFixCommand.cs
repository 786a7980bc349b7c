/*
 * Defines "hotfix watch", whose action hands the project, output folder and configuration to a
 * HotFixWatcher and awaits it. The command's cancellation token is passed on, and the watcher's
 * return value becomes the exit code.
 */
using System.CommandLine;
using Tarn.Tool.HotFix;

namespace Tarn.Tool.Commands;

/// <summary>"tarn hotfix watch": rebuilds a hot-fix project on every save for a player in development mode.</summary>
public static class HotFixCommand
{
    /// <summary>
    /// The running player has to be started with the same folder, so a change here also changes
    /// what developers pass to --hotfix-dev.
    /// </summary>
    public const string DefaultOutput = "build/hotfix-dev";

    public static Command Create()
    {
        var project = new Argument<string>("project") { Description = "The hot-fix project: a .csproj file or its folder (for example samples/HotFix_Tarn)." };
        var output = new Option<string>("--out")
        {
            HelpName = "DIR",
            Description = "Folder the assembly and its symbols go to; start the player with --hotfix-dev DIR.",
            DefaultValueFactory = _ => DefaultOutput,
        };
        var configuration = new Option<string>("--configuration", "-c") { Description = "Build configuration.", DefaultValueFactory = _ => "Debug" };
        var watch = new Command("watch", "Build the project whenever a source file is saved and hand the new assembly to the running player, which reloads it.")
        {
            project, output, configuration,
        };
        watch.SetAction(async (parse, cancellation) =>
        {
            // The constructor stands inside the try as well, so a HotFixBuildException from
            // setting up is reported like one from the run; other exception types leave the
            // action.
            try
            {
                var watcher = new HotFixWatcher(parse.GetValue(project)!, parse.GetValue(output)!, parse.GetValue(configuration)!, Console.Out);
                return await watcher.RunAsync(cancellation);
            }
            catch (HotFixBuildException e)
            {
                Console.Error.WriteLine("hotfix watch: " + e.Message);
                return 1;
            }
        });
        return new Command("hotfix", "Develop hot-fix code against a running player.") { watch };
    }
}
