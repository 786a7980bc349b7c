using System.CommandLine;
using Tarn.Tool.Commands;

var root = new RootCommand("Tarn content and service tool.")
{
    ContentCommand.Create(),
    KeysCommand.Create(),
    LoadCommand.Create(),
    ServeCommand.Create(),
};
return await root.Parse(args).InvokeAsync();
