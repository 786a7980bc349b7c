/// <summary>Where the start-up update road stands (<see cref="VersionCheckMgr.State"/>); which state follows which is <see cref="VersionCheckMgr.WaysOut"/>.</summary>
public enum EVersionCheckState
{
    /// <summary>No check has started. Routines run on their own (a download run, a set settled by hand) move no road.</summary>
    NotStarted,
    /// <summary>The update screen is put on the canvas; the request follows a frame later.</summary>
    ScreenSetup,
    /// <summary>The version service is asked (or, with the check switched off, not).</summary>
    VersionRequest,
    /// <summary>The request failed, was answered "error" or with an answer that cannot be read; confirm asks again.</summary>
    RequestErrorDialog,
    /// <summary>The service answered no record for this platform; confirm asks again.</summary>
    PlatformErrorDialog,
    /// <summary>The packaged and stored lists are read; then the installer, store or bundle road is taken.</summary>
    ReadingLocalLists,
    /// <summary>A newer installer is offered for download inside the application.</summary>
    InstallerOffer,
    /// <summary>The installer is downloaded and handed to the system; the check never completes.</summary>
    InstallerDownload,
    /// <summary>The installed application is too old; confirm opens the store and quits.</summary>
    StoreRedirect,
    /// <summary>The content server's list and its signature are fetched and checked.</summary>
    FetchingRemoteList,
    /// <summary>The remote list could not be fetched, verified or read, or is stale; confirm fetches it (or asks the service) again.</summary>
    RemoteListErrorDialog,
    /// <summary>The remote list is compared with the stored one; the download decision follows.</summary>
    Comparing,
    /// <summary>Something is to be downloaded over carrier data: the user is asked first.</summary>
    CarrierConfirmation,
    /// <summary>The queued bundles are downloaded, staged, verified and switched over.</summary>
    Downloading,
    /// <summary>The staged set failed its check or its switch-over; confirm fetches the list (or asks the service) again.</summary>
    InstallErrorDialog,
    /// <summary>The bundle set is settled: every bundle's location is published.</summary>
    Settled,
    /// <summary>The configuration database is opened.</summary>
    ConfigurationInit,
    /// <summary>The database failed to open; confirm quits and the check never completes.</summary>
    ConfigurationErrorAlert,
    /// <summary>The check has completed; the screen stays up until the game closes it.</summary>
    Done,
    /// <summary>The boot stopped (content or code that cannot be loaded or started); confirm quits.</summary>
    StartErrorAlert,
    /// <summary>The game closed the update screen.</summary>
    Closed,
    /// <summary>The application was asked to quit.</summary>
    Quit,
}
