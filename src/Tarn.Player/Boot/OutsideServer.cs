namespace Tarn.Player.Boot;

/// <summary>A version service the player does not run itself, named with --server.</summary>
public sealed class OutsideServer : IUpdateSource
{
    public OutsideServer(string serverUrl, string? publicKeyPem)
    {
        ArgumentException.ThrowIfNullOrEmpty(serverUrl);
        ServerUrl = serverUrl.EndsWith('/') ? serverUrl : serverUrl + "/";
        PublicKeyPem = publicKeyPem;
    }

    public string ServerUrl { get; }

    public string? PublicKeyPem { get; }

    /// <summary>The server and key the options name, or null when they name none (the settings file's servers are used).</summary>
    /// <exception cref="IOException">The public key file cannot be read.</exception>
    public static OutsideServer? FromOptions(string? serverUrl, string? publicKeyFile) =>
        serverUrl is null ? null : new OutsideServer(serverUrl, publicKeyFile is null ? null : File.ReadAllText(publicKeyFile));

    public void Dispose()
    {
    }
}
