using Tarn.Engine.Desktop.Hosting;
using Tarn.Player.Boot;

namespace Tarn.Player.Automation;

/// <summary>A run played by the input script in <paramref name="path"/>: it fails when a step of the script does.</summary>
public sealed class InputScriptRun(string path) : IRunDriver
{
    ScriptedInput? script;

    /// <exception cref="InvalidDataException">A line of the script is not a step; the message names the file and line.</exception>
    public IFrameDriver Begin(bool headless) => script = new ScriptedInput(InputScript.Load(path));

    public void UpdateSourceReady(IUpdateSource? source)
    {
    }

    public int? Judge()
    {
        if (script?.Failure is not { } failure) return null;
        Console.Error.WriteLine(failure);
        return PlayerApp.ExitFailed;
    }
}
