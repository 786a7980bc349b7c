namespace Tarn.Player.Boot;

/// <summary>
/// An update source that can change what its version service answers while the game runs (the development host's
/// embedded service), so a running game can be shown a newer version, or a restarted one a newer installer.
/// </summary>
public interface IVersionAnnouncer
{
    /// <summary>Makes the service answer <paramref name="resourceVersion"/> from now on, marked forced.</summary>
    void AnnounceForcedVersion(int resourceVersion);

    /// <summary>Makes the service offer a newer application installer, downloadable inside the application, from now on.</summary>
    void AnnounceInstaller();
}
