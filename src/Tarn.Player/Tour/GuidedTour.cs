using System.Collections;
using System.Globalization;
using Tarn.Engine;
using Tarn.Engine.Desktop.Capture;

namespace Tarn.Player.Tour;

/// <summary>
/// Walks through the sample game in the real window: waits for each milestone, checks what proves it, saves a
/// numbered screenshot of it and reports a line; stops at the first milestone that fails and then quits the world.
/// </summary>
/// <remarks>
/// The walk is an engine sequence on a persistent object, so it survives scene loads. Waits are measured in the
/// world's unscaled time; a milestone that does not come within its wait fails, naming what it waited for.
/// </remarks>
internal sealed class GuidedTour : Component
{
    /// <summary>Time for the panel's opening animation to settle before the screenshot.</summary>
    const float SettleSeconds = 0.7f;

    TourWalk? walk;
    string directory = "";
    FrameCaptures captures = null!;
    TourReport report = null!;
    string? waitFailure;
    bool stopped;

    public static GuidedTour Begin(string directory, FrameCaptures captures, TourReport report)
    {
        var host = new GameObject("__GuidedTour__");
        DontDestroyOnLoad(host);
        var tour = host.AddComponent<GuidedTour>();
        tour.directory = directory;
        tour.captures = captures;
        tour.report = report;
        return tour;
    }

    protected override void Start()
    {
        walk = new TourWalk(this, new TourInput(gameObject.World.Input));
        StartSequence(Run());
    }

    IEnumerator Run()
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
        gameObject.World.Quit();
    }

    /// <summary>Waits for <paramref name="ready"/>, lets the screen settle, checks the milestone and saves its screenshot.</summary>
    internal IEnumerator Reach(string name, string waitingFor, Func<bool> ready, Func<TourCheck> check, float waitSeconds = 30)
    {
        yield return Until(waitingFor, ready, waitSeconds);
        if (waitFailure is { } failure)
        {
            Stop(name, failure);
            yield break;
        }
        var settled = GameTime.unscaledTime + SettleSeconds;
        while (GameTime.unscaledTime < settled) yield return null;

        var result = check();
        var file = string.Create(CultureInfo.InvariantCulture, $"{report.Milestones.Count + 1:00}-{name}.png");
        var saved = false;
        Exception? captureFailure = null;
        captures.Request(Path.Combine(directory, file), (_, e) =>
        {
            saved = true;
            captureFailure = e;
        });
        while (!saved) yield return null;
        var passed = result.Passed && captureFailure is null;
        report.Add(name, passed, result.Detail + (captureFailure is null ? $" [{file}]" : $"; the screenshot failed: {captureFailure.Message}"));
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
