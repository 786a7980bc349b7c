/*
 * Runs many simulated players against one server and measures them together. RunAsync first loads
 * any files the players already hold, then starts the clock, launches players on the ramp-up
 * schedule through a semaphore, and waits for them all. The players share one HttpClient and one
 * LoadStatistics, which ReportAsync reads on a timer for the progress callback.
 */
using System.Diagnostics;
using System.Net;

namespace Tarn.Tool.Load;

/// <summary>The outcome of a load run: the statistics and how long it took.</summary>
public sealed record LoadResult(LoadStatistics Statistics, TimeSpan Elapsed, int Clients, HeldSet? Held = null)
{
    /// <summary>
    /// Both counts matter: a player that ended without being counted as finished also makes this
    /// false.
    /// </summary>
    public bool AllVerified => Statistics.Finished == Clients && Statistics.Failed == 0;
}

/// <summary>Starts the simulated players evenly over the ramp-up, at most <see cref="LoadOptions.Concurrency"/> at once.</summary>
public static class LoadRunner
{
    public static async Task<LoadResult> RunAsync(LoadOptions options, Action<LoadStatistics, TimeSpan>? progress, CancellationToken cancellationToken)
    {
        var statistics = new LoadStatistics();
        // The connection limit covers every player's parallel downloads (200 × 5 = 1000 by
        // default), so requests do not queue for a connection and inflate the latencies.
        using var handler = new SocketsHttpHandler
        {
            MaxConnectionsPerServer = options.Concurrency * options.DownloadsPerClient,
            PooledConnectionIdleTimeout = TimeSpan.FromSeconds(30),
            AutomaticDecompression = DecompressionMethods.None,
            UseProxy = false,
        };
        // Turns off HttpClient's own overall timeout; a time limit has to come from the token
        // given with a request.
        using var http = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        using var gate = new SemaphoreSlim(options.Concurrency);
        // Outside the measured run: every player holds the same files, read once.
        if (options.FromSet is { } folder)
        {
            // A folder wins when both sources are set. The copy made by "with" must exist before
            // the players are built, as they receive this options object.
            options = options with { Held = HeldSet.Read(folder) };
        }
        else if (options.FromVersion is { } from)
        {
            // Throwaway statistics keep this preparatory download out of the run's figures.
            options = options with { Held = await new SimulatedClient(http, options, new LoadStatistics()).FetchHeldSetAsync(from, cancellationToken) };
        }
        long started = Stopwatch.GetTimestamp();

        using var reporting = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        Task reporter = progress is null ? Task.CompletedTask : ReportAsync(statistics, started, progress, reporting.Token);

        var players = new Task[options.Clients];
        for (int i = 0; i < options.Clients; i++)
        {
            // The first player is due at zero and the last at the full ramp-up: 5 players over 5 s
            // start at 0, 1.25, 2.5, 3.75 and 5 s. A single player would divide by zero, hence the
            // case.
            TimeSpan due = options.Clients > 1 ? options.RampUp * i / (options.Clients - 1) : TimeSpan.Zero;
            // Measured from the common start, so delays do not add up; a late player starts at
            // once.
            TimeSpan wait = due - Stopwatch.GetElapsedTime(started);
            if (wait > TimeSpan.Zero) await Task.Delay(wait, cancellationToken);
            // Taken here and released in RunOneAsync; when all slots are busy, the remaining
            // starts slip behind schedule.
            await gate.WaitAsync(cancellationToken);
            players[i] = RunOneAsync(new SimulatedClient(http, options, statistics), gate, cancellationToken);
        }
        await Task.WhenAll(players);

        // The reporter is stopped and awaited before the final progress call, so the callback
        // never runs twice at once.
        await reporting.CancelAsync();
        await reporter;
        TimeSpan elapsed = Stopwatch.GetElapsedTime(started);
        progress?.Invoke(statistics, elapsed);
        return new LoadResult(statistics, elapsed, options.Clients, options.Held);
    }

    private static async Task RunOneAsync(SimulatedClient client, SemaphoreSlim gate, CancellationToken cancellationToken)
    {
        try
        {
            await client.RunAsync(cancellationToken);
        }
        finally
        {
            // Released on failure too, or the start loop could wait forever for a slot.
            gate.Release();
        }
    }

    private static async Task ReportAsync(LoadStatistics statistics, long started, Action<LoadStatistics, TimeSpan> progress, CancellationToken cancellationToken)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromMilliseconds(500));
        try
        {
            while (await timer.WaitForNextTickAsync(cancellationToken))
            {
                progress(statistics, Stopwatch.GetElapsedTime(started));
            }
        }
        catch (OperationCanceledException)
        {
        }
    }
}
