using Microsoft.Extensions.Hosting;

namespace Tarn.Service.Hosting;

/// <summary>
/// A host lifetime that leaves the process's signals alone: the service is embedded in a player, a
/// tool or a test, and its owner decides when it stops (the default console lifetime would swallow
/// Ctrl+C and SIGTERM meant for the owner).
/// </summary>
internal sealed class EmbeddedHostLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
