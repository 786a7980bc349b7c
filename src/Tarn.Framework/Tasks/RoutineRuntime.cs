/// <summary>
/// The state all routines of one framework runtime share: the three pools, the stack of routines being stepped,
/// the next id and the tracing switch. <see cref="RoutineBase"/> reaches the bound one through a static field, so a
/// routine's hot path costs one field load more than process-wide statics would, and allocates nothing.
/// </summary>
internal sealed class RoutineRuntime
{
    internal readonly Stack<RoutineBase> steppingStack = new();
    internal readonly TypedPool<RoutineBase> pool = new();
    internal readonly TypedPool<IStateMachineRef> stateMachinePool = new();
    internal readonly TypedPool<IResumerBase> resumerPool = new();
    internal ulong nextId = 1;
    internal bool tracingEnabled;
}
