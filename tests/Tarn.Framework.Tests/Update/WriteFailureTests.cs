namespace Tarn.Framework.Tests.Update;

/// <summary>A failed write counts as "out of storage" only when the disk said so.</summary>
public sealed class WriteFailureTests : IDisposable
{
    readonly Tarn.Testing.TemporaryFolder temp = new();

    static Exception Failure(Action write)
    {
        try
        {
            write();
        }
        catch (Exception e)
        {
            return e;
        }
        throw new InvalidOperationException("the write did not fail");
    }

    [Fact]
    public void OnlyTheDisksOwnFullCode_GivesTheOutOfStorageAlert()
    {
        Assert.True(OperatingSystem.IsLinux(), "the fixture writes to /dev/full");
        // Real failures: a device that is always full, and a folder that refuses new files while the disk has room.
        var full = Failure(() => File.WriteAllBytes("/dev/full", new byte[16]));
        var refusing = new UnwritableFolder(temp["refusing"]);
        var refused = Failure(() => File.WriteAllBytes(Path.Combine(temp["refusing"], "a.kessel"), new byte[16]));
        refusing.Dispose();
        var cases = new (Exception Failure, bool Full)[]
        {
            (full, true),
            (new IOException("quota", unchecked((int)0x80070070)), true),
            (new UnauthorizedAccessException("outer", full), true),
            (refused, false),
            (new PathTooLongException("long"), false),
            (new ArgumentException("a name"), false),
            (new IOException("Is a directory", 21), false),
        };
        // The alert's texts themselves are seen on the update road (StagedUpdateTests).
        foreach (var (failure, isFull) in cases) Assert.True(isFull == WriteFailure.IsStorageFull(failure), failure.ToString());
    }

    public void Dispose() => temp.Dispose();
}
