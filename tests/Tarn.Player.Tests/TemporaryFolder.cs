/*
 * Creates a uniquely named folder under the system's temp path and deletes it with its content on
 * Dispose.
 */
namespace Tarn.Player.Tests;

/// <summary>A folder for one test's data, cache and screenshots, removed afterwards.</summary>
internal sealed class TemporaryFolder : IDisposable
{
    public TemporaryFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tarn-player-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    /// <summary>
    /// Only joins the path and creates nothing, so a test can check that the player made the
    /// folder.
    /// </summary>
    public string this[string name] => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // A file still in use leaves the folder behind without failing the test.
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
