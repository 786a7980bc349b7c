using Tarn.Engine.Platform;

namespace Tarn.Player.Sdk;

/// <summary>The device's network as the simulated SDKs see it: their services are servers, out of reach in flight mode.</summary>
internal static class SimulatedNetwork
{
    public const string NoConnection = "no network connection";

    public static bool IsOffline => Application.internetReachability == NetworkReachability.NotReachable;
}
