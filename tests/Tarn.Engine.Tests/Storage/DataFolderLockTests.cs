/*
 * Checks that one holder at a time gets a data folder: a second TryAcquire returns null and names
 * the holding process until the first lock is disposed.
 */
using Tarn.Engine.Storage;

namespace Tarn.Engine.Tests.Storage;

public sealed class DataFolderLockTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "tarn-lock-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void ASecondHolder_IsRefusedWithTheFirstOnesProcess_UntilTheFirstLetsGo()
    {
        using (var first = DataFolderLock.TryAcquire(folder, out _))
        {
            Assert.NotNull(first);
            Assert.Null(DataFolderLock.TryAcquire(folder, out var holder));
            Assert.Equal("process " + Environment.ProcessId, holder);
        }
        using var again = DataFolderLock.TryAcquire(folder, out _);
        Assert.NotNull(again);
    }

    /// <summary>
    /// The test never creates the folder; TryAcquire has to, or this delete throws.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);
}
