global using Xunit;

// The runs share the packaged bundle set beside the programs (Data/Packaged) and the framework's statics, so tests in
// this assembly run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
