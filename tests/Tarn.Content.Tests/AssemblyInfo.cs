global using Xunit;

// Test classes run side by side: each builds into folders of its own, and a world, where one is needed, is the test's
// own (the ambient world belongs to the flow that created it).
