global using Xunit;

// The ambient world is per flow of execution, but the engine's log sinks, component registry and loaded-bundle table
// are process-wide, and many tests here swap or read them; so tests in this assembly run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
