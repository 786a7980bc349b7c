global using Xunit;

// The engine and the framework keep one ambient world per process, so tests in an assembly run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
