namespace Tarn.Player.Boot;

/// <summary>
/// The version service the boot updates from and the key its content is signed by. Disposing ends whatever the
/// source started for the run (the development host's embedded service).
/// </summary>
public interface IUpdateSource : IDisposable
{
    /// <summary>The version service base URL, ending with "/".</summary>
    string ServerUrl { get; }

    /// <summary>PEM of the key that signs the served bundle file list; null leaves the settings file's key.</summary>
    string? PublicKeyPem { get; }
}
