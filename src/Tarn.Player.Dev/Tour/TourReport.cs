using System.Globalization;

namespace Tarn.Player.Tour;

/// <summary>The tour's results: one line per milestone on standard output as it is reached, and the verdict.</summary>
public sealed class TourReport
{
    readonly List<(string Name, bool Passed, string Detail)> milestones = [];

    /// <param name="earlier">Milestones an earlier run of the same tour passed before the game restarted.</param>
    public TourReport(int earlier = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(earlier);
        Earlier = earlier;
    }

    /// <summary>Milestones passed before the restart that this run continues; numbering goes on after them.</summary>
    public int Earlier { get; }

    /// <summary>The number of the next milestone, counted through restarts.</summary>
    public int NextNumber => Earlier + milestones.Count + 1;

    /// <summary>True when at least one milestone was reached and every one reached passed, and the walk went to its end.</summary>
    public bool Passed => Completed && milestones.Count > 0 && milestones.TrueForAll(m => m.Passed);

    /// <summary>The walk reached its last milestone (it stops at the first failure).</summary>
    public bool Completed { get; internal set; }

    public IReadOnlyList<(string Name, bool Passed, string Detail)> Milestones => milestones;

    internal void Add(string name, bool passed, string detail)
    {
        milestones.Add((name, passed, detail));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"tour {Earlier + milestones.Count:00} {name}: {(passed ? "passed" : "FAILED")} — {detail} (at {SinceProgramStart.TotalSeconds:0.00} s)"));
    }

    /// <summary>Real time since the program started (its content build and boot included).</summary>
    static TimeSpan SinceProgramStart
    {
        get
        {
            using var process = System.Diagnostics.Process.GetCurrentProcess();
            return DateTime.Now - process.StartTime;
        }
    }

    internal void Finish()
    {
        var passed = milestones.Count(m => m.Passed);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"tour: {Earlier + passed} of {Earlier + milestones.Count} milestones passed{(Completed ? "" : ", the walk stopped early")}"));
    }
}
