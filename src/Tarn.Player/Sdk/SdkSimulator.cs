using Tarn.Engine.Logging;
using Tarn.Engine.Platform;
using Tarn.Engine.Platform.Java;
using Tarn.Player.Scenes;
using Tarn.Sdk;

namespace Tarn.Player.Sdk;

/// <summary>
/// The desktop stand-in for the phone's SDKs, behind the seams a device build fills: the Android activity the
/// bridge calls by name, the package installer class the update hands an installer to, the channel and advertising
/// plug-ins, and analytics sinks writing JSON lines into the data folder. Its sign-in sheet, advert panel and installer
/// sheet are drawn in the window above the game.
/// </summary>
public static class SdkSimulator
{
    public const string DeviceCodeFile = "sdk-device-code.txt";

    /// <summary>Builds the simulator in the first scene and registers it; the entry component's start finds it there.</summary>
    public static void Install(SceneRoots roots, SdkSimulatorOptions options)
    {
        var overlay = new SimulatorOverlay(roots.Fonts.Regular, FirstScene.ReferenceResolution,
            FirstScene.MatchFor(roots.World.Screen.Width, roots.World.Screen.Height));
        var clock = overlay.Root.gameObject.AddComponent<SimulatorClock>();
        var panel = new AdvertPanel(overlay);
        clock.Panel = panel;
        var accounts = new SimulatedAccounts(new SignInSheet(overlay), options);
        var network = new SimulatedAdNetwork(panel, clock, options);
        var dataFolder = roots.Directories.WritableData;
        var deviceCode = DeviceCode(dataFolder);
        var analytics = new JsonLinesAnalytics(dataFolder);

        JavaBridge.RegisterActivity(new SimulatedActivity(roots.World, accounts, network, deviceCode, options.DistributionChannel).Java);
        JavaBridge.RegisterClass(VersionCheckMgr.InstallerClass, new InstallerSheet(overlay).Java);
        SdkPlugins.Register(new SimulatedChannelSdk(accounts, clock, deviceCode), new SimulatedAdvertSdk(network), analytics, analytics);
        EngineLog.Info($"SDK simulator: channel '{options.DistributionChannel}', device code {deviceCode}, failing roads: {options.Failures}.");
    }

    /// <summary>The device identification code: made once per data folder and kept there.</summary>
    public static string DeviceCode(string dataFolder)
    {
        var path = Path.Combine(dataFolder, DeviceCodeFile);
        if (File.Exists(path))
        {
            var stored = File.ReadAllText(path).Trim();
            if (Guid.TryParseExact(stored, "N", out _)) return stored;
            EngineLog.Warning($"SDK simulator: '{path}' holds no device code; a new one replaces it.");
        }
        var code = Guid.NewGuid().ToString("N");
        Directory.CreateDirectory(dataFolder);
        AtomicFile.WriteAllBytes(path, System.Text.Encoding.ASCII.GetBytes(code));
        return code;
    }
}
