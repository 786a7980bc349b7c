using System.Collections;
using System.Globalization;
using Tarn.Engine;
using Tarn.Engine.Desktop.Hosting;

namespace Tarn.Player.Tour;

/// <summary>
/// Walks through the sample game as the run loop's frame driver (in the window, or headless without screenshots):
/// before each step it plays one frame of the walk (synthetic taps and drags into the world's input), waits for each
/// milestone, checks what proves it, has the window save a numbered screenshot of it and reports a line; it stops at
/// the first milestone that fails, and the run ends when the walk does.
/// </summary>
/// <remarks>
/// Waits are measured in the world's unscaled time; a milestone that does not come within its wait fails, naming
/// what it waited for. A screenshot is asked for after the frame is checked and confirmed on the next one.
/// </remarks>
internal sealed class GuidedTour : IFrameDriver
{
    /// <summary>Time for the panel's opening animation to settle before the screenshot.</summary>
    const float SettleSeconds = 0.7f;

    readonly string directory;
    readonly TourReport report;
    readonly bool headless;
    readonly Stack<IEnumerator> running = new();
    TourWalk? walk;
    TourInput? input;
    string? screenshotRequest;
    string? waitFailure;
    bool stopped, finished;

    /// <param name="headless">Nothing is drawn: milestones are checked and reported, without screenshots.</param>
    /// <param name="afterRestart">This run continues the walk after the game restarted.</param>
    public GuidedTour(string directory, TourReport report, bool headless, bool afterRestart)
    {
        this.directory = directory;
        this.report = report;
        this.headless = headless;
        AfterRestart = afterRestart;
    }

    /// <summary>This run goes on where the run before the game's restart stopped.</summary>
    internal bool AfterRestart { get; }

    /// <summary>The walk is about to have the game restart; the run ends with it.</summary>
    internal bool RestartRequested { get; private set; }

    /// <summary>Marks the restart the walk's next input causes: the run's end is then the walk's plan, not a failure.</summary>
    internal void ExpectRestart() => RestartRequested = true;

    public bool IsFinished => finished;

    /// <summary>The update source's version announcer, for the restart milestone.</summary>
    internal Boot.IVersionAnnouncer? Announcer { get; set; }

    public string? TakeScreenshotRequest()
    {
        var path = screenshotRequest;
        screenshotRequest = null;
        return path;
    }

    public void BeforeStep(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (finished) return;
        if (walk is null)
        {
            input = new TourInput(world.Input);
            walk = new TourWalk(this, input);
            running.Push(Run(world));
        }
        input!.Rest();
        Step();
    }

    // One frame of the walk: nested steps run to their end first; null waits for the next frame.
    void Step()
    {
        while (running.Count > 0)
        {
            var top = running.Peek();
            if (!top.MoveNext())
            {
                running.Pop();
                continue;
            }
            if (top.Current is IEnumerator nested)
            {
                running.Push(nested);
                continue;
            }
            return;
        }
        finished = true;
    }

    IEnumerator Run(World world)
    {
        using var steps = walk!.Steps().GetEnumerator();
        while (!stopped)
        {
            IEnumerator step;
            try
            {
                if (!steps.MoveNext()) break;
                step = steps.Current;
            }
            catch (InvalidOperationException e)
            {
                // A step reached for something the screen does not show (a button to tap).
                Stop("walk", e.Message);
                break;
            }
            yield return step;
        }
        report.Completed = !stopped;
        report.Finish();
        world.Quit();
    }

    /// <summary>Waits for <paramref name="ready"/>, lets the screen settle, checks the milestone and saves its screenshot.</summary>
    /// <param name="settle">Whether to let animations settle first; a passing state (a download) is taken at once.</param>
    internal IEnumerator Reach(string name, string waitingFor, Func<bool> ready, Func<TourCheck> check, float waitSeconds = 30, bool settle = true)
    {
        yield return Until(waitingFor, ready, waitSeconds);
        if (waitFailure is { } failure)
        {
            Stop(name, failure);
            yield break;
        }
        var settled = GameTime.unscaledTime + (settle ? SettleSeconds : 0);
        while (GameTime.unscaledTime < settled) yield return null;

        var result = check();
        if (headless)
        {
            report.Add(name, result.Passed, result.Detail + " [headless: no screenshot]");
            if (!result.Passed) stopped = true;
            yield break;
        }
        var file = string.Create(CultureInfo.InvariantCulture, $"{report.NextNumber:00}-{name}.png");
        var path = Path.Combine(directory, file);
        screenshotRequest = path;
        // The window saves it after this frame is drawn, before the next step.
        yield return null;
        var saved = File.Exists(path);
        var passed = result.Passed && saved;
        report.Add(name, passed, result.Detail + (saved ? $" [{file}]" : "; the window saved no screenshot"));
        if (!passed) stopped = true;
    }

    /// <summary>Waits for a condition without taking a milestone (between the steps of one).</summary>
    internal IEnumerator Await(string name, string waitingFor, Func<bool> ready, float waitSeconds = 30)
    {
        yield return Until(waitingFor, ready, waitSeconds);
        if (waitFailure is { } failure) Stop(name, failure);
    }

    IEnumerator Until(string waitingFor, Func<bool> ready, float seconds)
    {
        waitFailure = null;
        var deadline = GameTime.unscaledTime + seconds;
        while (!Safely(ready))
        {
            if (GameTime.unscaledTime > deadline)
            {
                waitFailure = string.Create(CultureInfo.InvariantCulture, $"gave up after {seconds:0} s waiting for {waitingFor}");
                yield break;
            }
            yield return null;
        }
    }

    // A condition that throws (an object not there yet) is not met yet.
    static bool Safely(Func<bool> condition)
    {
        try
        {
            return condition();
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    void Stop(string name, string why)
    {
        report.Add(name, false, why);
        stopped = true;
    }
}

/// <summary>What a milestone's check found: passed or not, and what it saw.</summary>
internal readonly record struct TourCheck(bool Passed, string Detail)
{
    public static TourCheck That(bool passed, string detail) => new(passed, detail);
}
