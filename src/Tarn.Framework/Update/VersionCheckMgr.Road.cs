using static EVersionCheckState;

// The update road as a state machine: which state follows which (the table), the one move between them and what
// entering a state starts. The routines of the other parts do the work of a state and name the state that follows.
public partial class VersionCheckMgr
{
    /// <summary>The ways out of every state. A state without one ends the road.</summary>
    static readonly Dictionary<EVersionCheckState, EVersionCheckState[]> road = new()
    {
        [NotStarted] = [ScreenSetup],
        // The check's own routine can fail while it sets the screen up or opens the database, and the boot after it.
        [ScreenSetup] = [VersionRequest, StartErrorAlert],
        [VersionRequest] = [RequestErrorDialog, PlatformErrorDialog, ReadingLocalLists],
        [RequestErrorDialog] = [VersionRequest],
        [PlatformErrorDialog] = [VersionRequest],
        // The stored list is read before the installer and store roads too: every screen shows the content version.
        [ReadingLocalLists] = [InstallerOffer, StoreRedirect, Settled, FetchingRemoteList],
        [InstallerOffer] = [InstallerDownload],
        [InstallerDownload] = [],
        [StoreRedirect] = [Quit],
        [FetchingRemoteList] = [RemoteListErrorDialog, Comparing],
        // A stale list asks the version service again: either of the two may have moved on.
        [RemoteListErrorDialog] = [FetchingRemoteList, VersionRequest],
        [Comparing] = [Settled, CarrierConfirmation, Downloading],
        [CarrierConfirmation] = [Downloading, Quit],
        [Downloading] = [Settled, InstallErrorDialog],
        // A switch-over that removed the installed set reads the lists again from the version request on.
        [InstallErrorDialog] = [FetchingRemoteList, VersionRequest],
        [Settled] = [ConfigurationInit],
        [ConfigurationInit] = [Done, ConfigurationErrorAlert, StartErrorAlert],
        [ConfigurationErrorAlert] = [Quit],
        [Done] = [Closed, StartErrorAlert],
        [StartErrorAlert] = [Quit],
        [Closed] = [],
        [Quit] = [],
    };

    /// <summary>Where the update road stands.</summary>
    public EVersionCheckState State { get; private set; }

    /// <summary>Raised with every state the road enters, after <see cref="State"/> has changed.</summary>
    internal event Action<EVersionCheckState>? StateEntered;

    /// <summary>The states that may follow <paramref name="state"/>; none for a state that ends the road.</summary>
    public static IReadOnlyList<EVersionCheckState> WaysOut(EVersionCheckState state) => road[state];

    // What Check awaits while the routines of the road settle the bundle set.
    IResumer? settledSignal;

    /// <summary>
    /// Moves the road on to <paramref name="next"/> and starts what that state does. Outside a check (the road not
    /// started) the routines and dialogs act as they are, and the road stays where it is.
    /// </summary>
    /// <exception cref="InvalidOperationException">The table has no way from the current state to <paramref name="next"/>.</exception>
    void Enter(EVersionCheckState next)
    {
        if (State != NotStarted || next == ScreenSetup)
        {
            if (Array.IndexOf(road[State], next) < 0)
                throw new InvalidOperationException($"The update road has no way from {State} to {next}.");
            State = next;
            StateEntered?.Invoke(next);
        }
        switch (next)
        {
            case VersionRequest: ValidationVersion().Run(); break;
            case FetchingRemoteList: loadRemoteABFiles().Run(); break;
            case Downloading: updateABFile().Run(); break;
            case InstallerDownload: StartInstallerDownload(); break;
            case Settled: settledSignal?.Resume(); break;
            case Quit: Utils.ApplicationQuit(); break;
        }
    }

    /// <summary>Enters the dialog state and shows its alert; confirm enters <paramref name="next"/> (the failed step again, for a retry).</summary>
    void ShowAlert(string content, EVersionCheckState dialog, EVersionCheckState next) => ShowAlert(content, dialog, () => Enter(next));

    /// <summary>Enters the dialog state and shows its alert, titled as an error, with <paramref name="confirm"/> as its only action.</summary>
    void ShowAlert(string content, EVersionCheckState dialog, Action confirm)
    {
        Enter(dialog);
        checkUI!.Confirm(confirm, null, content, VerCheckLang.ErrorTitle, true);
    }
}
