/// <summary>
/// What the routines stepped by one thread (a world's main thread) share: the pools of routines, bodies and
/// resumers, the stack of the routines being stepped and the id counter. Each thread has its own, so two worlds
/// driven by two threads (tests side by side) never touch each other's routines; a game has one.
/// </summary>
internal sealed class RoutineRuntime
{
    [ThreadStatic]
    static RoutineRuntime? current;

    /// <summary>The runtime of the calling thread, made on its first use.</summary>
    public static RoutineRuntime Current => current ??= new RoutineRuntime();

    public readonly Stack<RoutineBase> Stepping = new();
    public readonly TypedPool<RoutineBase> Routines = new();
    public readonly TypedPool<IStateMachineRef> Bodies = new();
    public readonly TypedPool<IResumerBase> Resumers = new();
    public ulong NextId = 1;

    /// <summary>Gives the calling thread a fresh runtime: empty pools, ids from 1, nothing being stepped. For tests.</summary>
    public static void ResetForTests() => current = new RoutineRuntime();
}
