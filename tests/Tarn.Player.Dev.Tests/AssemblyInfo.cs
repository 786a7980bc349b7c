global using Xunit;

// The in-process gallery tests use the engine's process-wide registries (log sinks, component types) and a framework
// runtime (one bound per process), so tests in this assembly run one at a time; the player processes they start have
// folders of their own.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
