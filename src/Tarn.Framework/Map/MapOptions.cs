/// <summary>
/// The map view's seams, part of <see cref="FrameworkRuntimeOptions"/>. The runtime binds its set on start
/// (<see cref="Current"/>); without a runtime the shipped defaults apply.
/// </summary>
public sealed class MapOptions
{
    static readonly MapOptions shipped = new();
    static MapOptions? bound;

    /// <summary>The bound runtime's set, or the shipped defaults.</summary>
    internal static MapOptions Current => bound ?? shipped;

    internal static void Bind(MapOptions? options) => bound = options;

    /// <summary>Where a map walker's idle pause takes its seconds from (3 or 4).</summary>
    public Func<int> IdleSeconds { get; set; } = static () => Random.Shared.Next(3, 5);
}
