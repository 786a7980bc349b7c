/*
 * Checks how a script file becomes a list of steps and how a run of those steps ends.
 * InputScript.Load parses the file and gives each step its line number, which later error messages
 * quote. InputScriptRun takes the same kind of file; its driver is called before every world step
 * until it reports that it has finished, and only then is Judge asked for an exit code.
 */
using Tarn.Engine;
using Tarn.Player.Automation;

namespace Tarn.Player.Dev.Tests.Automation;

/// <summary>The input scripts that drive the window.</summary>
public sealed class InputScriptTests : IDisposable
{
    readonly TemporaryFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void InputScript_ReadsItsSteps_AndABadLineNamesTheFileAndLine()
    {
        var path = folder["ok.script"];
        File.WriteAllText(path, "# sign in\ntap UICanvas/Start\nwait 3  # settle\npinch 540 1200 100 0 20\nwheel 540 1200 -2\nshot a b.png\n");
        Assert.Equal(
            [new InputStep.Tap(2, "UICanvas/Start"), new InputStep.Wait(3, 3), new InputStep.Drag(4, 540, 1200, 100, 0, 20, true),
             new InputStep.Wheel(5, 540, 1200, -2), new InputStep.Shot(6, "a b.png")],
            InputScript.Load(path));

        var bad = folder["bad.script"];
        File.WriteAllText(bad, "wait 3\ndrag 1 2 3\n");
        var error = Assert.Throws<InvalidDataException>(() => InputScript.Load(bad));
        Assert.Contains("line 2", error.Message, StringComparison.Ordinal);
        Assert.Contains(bad, error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("key F1", null)]
    [InlineData("key BackQuote", null)]
    [InlineData("key f1", "'f1' is not a key")]      // the engine's names, as they are spelt
    [InlineData("key 3", "'3' is not a key")]        // a number is no key's name
    [InlineData("key None", "'None' is not a key")]
    [InlineData("key", "'' is not a key")]
    public void AKeyStep_NamesAnEngineKey(string line, string? error)
    {
        var path = folder["key.script"];
        File.WriteAllText(path, line + "\n");
        if (error is null)
        {
            // Cutting the first four characters drops "key ", so "key F1" leaves "F1". The bare
            // "key" row expects an error and does not get here.
            Assert.Equal([new InputStep.Press(1, Enum.Parse<Key>(line[4..]))], InputScript.Load(path));
            return;
        }
        var e = Assert.Throws<InvalidDataException>(() => InputScript.Load(path));
        Assert.Contains(error, e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("wait 2\n", null, null)]                                        // done: the player judges the run
    [InlineData("wait 2\ntap UICanvas/Missing\n", PlayerApp.ExitFailed, "Input script line 2: no active UI object 'UICanvas/Missing'")]
    public void AScriptRun_FailsWhenAStepFails_SayingWhich(string script, int? exitCode, string? message)
    {
        var path = folder["run.script"];
        File.WriteAllText(path, script);
        var run = new InputScriptRun(path);
        using var world = World.Create();
        var driver = run.Begin(headless: false);
        // The limit lies ten frames beyond the driver's own wait limit, so a step whose object
        // never appears can fail by itself. The bound only keeps a stuck driver from hanging the
        // test.
        for (var frame = 0; !driver.IsFinished && frame <= ScriptedInput.WaitLimitFrames + 10; frame++)
        {
            driver.BeforeStep(world);
            world.Step(1f / 60f);
        }
        Assert.True(driver.IsFinished, "the script did not end");

        var error = new StringWriter();
        // Console.Error belongs to the whole process, so the finally block puts it back even when
        // the assertion fails; later tests would otherwise write into this StringWriter.
        var console = Console.Error;
        Console.SetError(error);
        try
        {
            Assert.Equal(exitCode, run.Judge());
        }
        finally
        {
            Console.SetError(console);
        }
        if (message is null) Assert.Empty(error.ToString());
        else Assert.StartsWith(message, error.ToString(), StringComparison.Ordinal);
    }
}
