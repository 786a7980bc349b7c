global using Xunit;

// The redirection tests route calls through one static replacement table (Support/Replacements), so tests in this
// assembly run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
