global using Xunit;

// The world and the routine runtime are per flow and per thread, but the engine's log sinks, component registry and
// loaded-bundle table are process-wide, and many tests here swap or read them; so tests in this assembly run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
