global using Xunit;

// The in-process tests use the engine's process-wide registries (log sinks, component types), so tests in this
// assembly run one at a time; the player processes they start have folders of their own.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
