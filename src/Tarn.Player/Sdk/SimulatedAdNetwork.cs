using Tarn.Engine.Logging;

namespace Tarn.Player.Sdk;

/// <summary>What a rewarded advert tells the one who asked for it, in the order it happens.</summary>
internal interface IAdvertClient
{
    void Loaded();
    void LoadFailed(string code, string message);
    void Shown();
    void ShowFailed(string code, string message);
    void Completed();
    void Rewarded(bool verified);
    void Skipped();
    void Closed(bool rewarded);
}

/// <summary>
/// The simulated advert network: a load takes a moment of real time and then succeeds (or fails, by switch); a
/// show runs the full-screen <see cref="AdvertPanel"/> and reports show, complete, verify and close, in that order;
/// a skip reports skip, a refused verification and close. Each road has its own loaded advert.
/// </summary>
internal sealed class SimulatedAdNetwork(AdvertPanel panel, SimulatorClock clock, SdkSimulatorOptions options)
{
    public const string LoadFailCode = "2001";
    public const string ShowFailCode = "3002";
    public const string NoNetworkCode = "2002";

    readonly HashSet<IAdvertClient> ready = [];
    readonly HashSet<IAdvertClient> loading = [];
    bool loadFailureLogged;

    public bool IsReady(IAdvertClient client) => ready.Contains(client);

    public void Load(IAdvertClient client)
    {
        if (ready.Contains(client) || !loading.Add(client)) return;
        clock.After(options.AdLoadSeconds, () =>
        {
            loading.Remove(client);
            if (SimulatedNetwork.IsOffline)
            {
                client.LoadFailed(NoNetworkCode, SimulatedNetwork.NoConnection);
                return;
            }
            if (options.Failures.HasFlag(SdkFailures.AdLoad))
            {
                // The advert listener loads again after every failure; one warning says why they all fail.
                if (!loadFailureLogged) EngineLog.Warning("SDK simulator: rewarded adverts fail to load (--sdk-fail ad-load).");
                loadFailureLogged = true;
                client.LoadFailed(LoadFailCode, "no fill (simulated)");
                return;
            }
            ready.Add(client);
            client.Loaded();
        });
    }

    public void Show(IAdvertClient client)
    {
        if (panel.IsShown)
        {
            client.ShowFailed(ShowFailCode, "an advert is already showing");
            return;
        }
        if (!ready.Remove(client))
        {
            client.ShowFailed(ShowFailCode, "no advert is loaded");
            return;
        }
        if (options.Failures.HasFlag(SdkFailures.AdShow))
        {
            EngineLog.Warning("SDK simulator: the rewarded advert failed to show (--sdk-fail ad-show).");
            client.ShowFailed(ShowFailCode, "the advert could not be shown (simulated)");
            return;
        }
        var rewarded = false;
        client.Shown();
        panel.Show(options.AdSeconds,
            onCompleted: () =>
            {
                rewarded = true;
                client.Completed();
                client.Rewarded(true);
            },
            onSkipped: () =>
            {
                client.Skipped();
                client.Rewarded(false);
            },
            onClosed: () => client.Closed(rewarded));
    }
}
