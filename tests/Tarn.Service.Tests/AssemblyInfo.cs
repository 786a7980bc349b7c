global using Xunit;

// Test classes run side by side: each starts its own service on a port the system picks, over folders of its own.
