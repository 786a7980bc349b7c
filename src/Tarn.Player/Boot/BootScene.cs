using Tarn.Engine;
using Tarn.Player.Scenes;
using Tarn.Player.Sdk;

namespace Tarn.Player.Boot;

/// <summary>
/// The game's first scene: on top of the objects every start has (the main camera, "UICanvas" with its scaler, the
/// event system) the SDK simulator takes the phone's SDKs' place, the canvas gets the cut-out adaptation and the camera it renders for, and the entry component
/// <see cref="Main"/> is created; it boots the framework on its first frame.
/// </summary>
public sealed class BootScene(SdkSimulatorOptions sdk) : IFirstSceneContent
{
    public const string MainObjectName = "Main";

    public string SceneName => "Boot";

    /// <summary>The update screen's dialog the boot stands on now, or none (the boot goes on by itself, or has ended).</summary>
    public BootDialog? OpenDialog =>
        Mgr.VersionCheck?.checkUI is { } screen && screen.Exists() && screen.OpenDialogText is { } text
            ? new BootDialog(screen.OpenAlertText is not null, text)
            : null;

    public void Populate(SceneRoots roots)
    {
        roots.Canvas.worldCamera = roots.MainCamera;
        roots.Canvas.gameObject.AddComponent<CanvasAdaptive>();
        SdkSimulator.Install(roots, sdk);
        new GameObject(MainObjectName).AddComponent<Main>();
    }
}
