using System.CommandLine;
using Tarn.Tool;
using Tarn.Tool.Commands;

ToolConsole.Configure();
var root = new RootCommand("Tarn content and service tool.")
{
    ContentCommand.Create(),
    KeysCommand.Create(),
    LoadCommand.Create(),
    ServeCommand.Create(),
    TrialsCommand.Create(),
    HotFixCommand.Create(),
    DocsCommand.Create(),
};
var parse = root.Parse(args);
// A bad command line is the caller's mistake: one line on the error stream and exit code 2, as shell tools do.
if (parse.Errors.Count > 0)
{
    Console.Error.WriteLine("tarn: " + string.Join("; ", parse.Errors.Select(e => System.Text.RegularExpressions.Regex.Replace(e.Message.Trim(), @"\s*[\r\n]+\s*", " "))) + " (see tarn --help)");
    return 2;
}
return await parse.InvokeAsync();
