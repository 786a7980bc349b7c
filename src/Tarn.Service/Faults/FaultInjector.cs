/*
 * Turns fault rules into a FaultPlan per request. The constructor validates the options and copies
 * what it needs into ActiveRule objects and plain fields; Plan then asks Strikes about each kind
 * separately, so several faults can hit one request. The rules share one random source, used only
 * under randomLock, while request counts are kept per rule and per name.
 */
using System.Collections.Concurrent;
using System.Collections.Frozen;

namespace Tarn.Service.Faults;

/// <summary>
/// The live state behind one <see cref="FaultOptions"/>: a copy of its rules taken when it was
/// handed over, the request counts of each rule and the random source. Safe for concurrent requests.
/// </summary>
internal sealed class FaultInjector
{
    private readonly Random random;
    private readonly Lock randomLock = new();
    private readonly ActiveRule? refuse;
    private readonly ActiveRule? serverError;
    private readonly ActiveRule? delay;
    private readonly ActiveRule? throttle;
    private readonly ActiveRule? truncate;
    private readonly ActiveRule? corrupt;
    private readonly ActiveRule? drip;
    private readonly ActiveRule? ignoreRange;
    private readonly TimeSpan delayDuration;
    private readonly int throttleBytesPerSecond;
    private readonly TruncateFault? truncateCopy;
    private readonly int corruptBytes;
    private readonly int dripBytesPerSecond;

    public FaultInjector(FaultOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        // Runs before anything is copied, so a rate outside 0 to 1 or a negative count throws here
        // and never reaches Strikes.
        options.Validate();
        Options = options;
        // A seed repeats the sequence of draws, but which request gets which draw depends on the
        // order in which requests arrive.
        random = options.Seed is int seed ? new Random(seed) : new Random();
        refuse = ActiveRule.From(options.Refuse);
        serverError = ActiveRule.From(options.ServerError);
        delay = ActiveRule.From(options.Delay);
        throttle = ActiveRule.From(options.Throttle);
        truncate = ActiveRule.From(options.Truncate);
        corrupt = ActiveRule.From(options.Corrupt);
        drip = ActiveRule.From(options.Drip);
        ignoreRange = ActiveRule.From(options.IgnoreRange);
        delayDuration = options.Delay?.Duration ?? TimeSpan.Zero;
        throttleBytesPerSecond = options.Throttle?.BytesPerSecond ?? 0;
        // TruncateFault is mutable, so its two values go into a new object; rate, files and count
        // are already held by the ActiveRule.
        truncateCopy = options.Truncate is { } t ? new TruncateFault { KeepBytes = t.KeepBytes, KeepFraction = t.KeepFraction } : null;
        corruptBytes = options.Corrupt?.ByteCount ?? 0;
        dripBytesPerSecond = options.Drip?.BytesPerSecond ?? 0;
    }

    /// <summary>
    /// The object handed in, not a copy: later edits to it show here but do not change the plans.
    /// </summary>
    public FaultOptions Options { get; }

    /// <summary>Decides the faults of one request of the named file and counts the request.</summary>
    public FaultPlan Plan(string name) => new(
        Refuse: Strikes(refuse, name),
        ServerError: Strikes(serverError, name),
        Delay: Strikes(delay, name) ? delayDuration : TimeSpan.Zero,
        ThrottleBytesPerSecond: Strikes(throttle, name) ? throttleBytesPerSecond : 0,
        Truncate: Strikes(truncate, name) ? truncateCopy : null,
        CorruptBytes: Strikes(corrupt, name) ? corruptBytes : 0,
        DripBytesPerSecond: Strikes(drip, name) ? dripBytesPerSecond : 0,
        IgnoreRange: Strikes(ignoreRange, name));

    /// <summary>Distinct positions below <paramref name="length"/>, in ascending order, at most <paramref name="count"/>.</summary>
    public long[] PickPositions(int count, long length)
    {
        if (length <= 0)
        {
            return [];
        }

        var positions = new SortedSet<long>();
        // Without this cap the loop would never end once the positions ran out: count 5 and length
        // 3 give 0, 1, 2. The set drops repeated draws and keeps the order.
        long wanted = Math.Min(count, length);
        lock (randomLock)
        {
            while (positions.Count < wanted)
            {
                positions.Add(random.NextInt64(length));
            }
        }

        return [.. positions];
    }

    /// <summary>
    /// The order of the tests matters: a name the rule does not cover is not counted, but a covered
    /// request is counted even when the rate then spares it. With first=2 and rate=0.5, requests 1
    /// and 2 of a file each get a draw and the third is never hit.
    /// </summary>
    private bool Strikes(ActiveRule? rule, string name)
    {
        if (rule is null || (rule.Files.Count > 0 && !rule.Files.Contains(name)))
        {
            return false;
        }

        if (rule.FirstRequests is int first && rule.CountRequest(name) > first)
        {
            return false;
        }

        // A certain hit takes no draw, so it leaves the seeded sequence untouched for other rules.
        if (rule.Rate >= 1)
        {
            return true;
        }

        lock (randomLock)
        {
            // NextDouble is at least 0 and below 1, so rate 0 never hits.
            return random.NextDouble() < rule.Rate;
        }
    }

    private sealed class ActiveRule
    {
        private readonly ConcurrentDictionary<string, int> requestCounts = new(StringComparer.Ordinal);

        private ActiveRule(FaultRule rule)
        {
            Rate = rule.Rate;
            Files = rule.Files.ToFrozenSet(StringComparer.Ordinal);
            FirstRequests = rule.FirstRequests;
        }

        public double Rate { get; }

        public FrozenSet<string> Files { get; }

        public int? FirstRequests { get; }

        public static ActiveRule? From(FaultRule? rule) => rule is null ? null : new ActiveRule(rule);

        /// <summary>
        /// Returns the count including this request, starting at 1, so a FirstRequests of 0 hits
        /// nothing. Names differing only in case are counted apart.
        /// </summary>
        public int CountRequest(string name) => requestCounts.AddOrUpdate(name, 1, static (_, count) => count + 1);
    }
}
