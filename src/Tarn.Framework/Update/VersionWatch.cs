/// <summary>
/// Asks the version service, every period of game time while the game runs, whether a newer resource version is out
/// for this platform (by default only one marked forced), and calls back once with its record; then it stops. A
/// failed request counts as "nothing newer" and the watch goes on.
/// </summary>
public sealed class VersionWatch
{
    readonly float periodSeconds;
    readonly bool forcedOnly;
    readonly Action<VersionInfo> onNewerVersion;
    CTaskHandle routine;

    VersionWatch(float periodSeconds, bool forcedOnly, Action<VersionInfo> onNewerVersion)
    {
        this.periodSeconds = periodSeconds;
        this.forcedOnly = forcedOnly;
        this.onNewerVersion = onNewerVersion;
    }

    /// <summary>Seconds of game time between two questions.</summary>
    public float PeriodSeconds => periodSeconds;

    /// <summary>Whether it still watches (not stopped, nothing newer found yet).</summary>
    public bool IsWatching => !routine.IsDead;

    /// <summary>Starts a watch as a routine of the framework's scheduler; the first question is asked one period from now.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The period is not a positive number of seconds.</exception>
    public static VersionWatch Start(float periodSeconds, Action<VersionInfo> onNewerVersion, bool forcedOnly = true)
    {
        if (!(periodSeconds > 0) || !float.IsFinite(periodSeconds))
            throw new ArgumentOutOfRangeException(nameof(periodSeconds), periodSeconds, "A version watch needs a period of more than 0 seconds.");
        ArgumentNullException.ThrowIfNull(onNewerVersion);
        var watch = new VersionWatch(periodSeconds, forcedOnly, onNewerVersion);
        watch.routine = Mgr.Task.Manager.Run(watch.Watch(), failure =>
        {
            if (failure is not null) CLog.Error("VersionWatch: the watch stopped on an error: " + failure);
        });
        return watch;
    }

    /// <summary>Stops watching; no callback comes after this.</summary>
    public void Stop() => routine.Stop();

    async CTask Watch()
    {
        while (true)
        {
            await RoutineBase.WaitForSeconds(periodSeconds);
            var version = Mgr.VersionCheck;
            if (version is null) continue;
            var newer = await version.FetchNewerVersion(forcedOnly);
            if (newer is null) continue;
            onNewerVersion(newer);
            return;
        }
    }
}
