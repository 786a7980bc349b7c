using System.Numerics;
using Tarn.Engine;
using Tarn.Engine.Rendering;
using Tarn.Engine.UI;
using Tarn.Player.Scenes;

namespace Tarn.Player.Boot;

/// <summary>
/// The game's first scene: the main camera, "UICanvas" (screen-space canvas scaled from a 1080×1920 portrait
/// reference, with the cut-out adaptation), the event system, and the entry component <see cref="Main"/>, which
/// boots the framework on its first frame.
/// </summary>
public sealed class BootScene : IFirstSceneContent
{
    public const string MainObjectName = "Main";
    public static readonly Vector2 ReferenceResolution = new(1080, 1920);

    public string SceneName => "Boot";

    public void Populate(SceneRoots roots)
    {
        var camera = roots.MainCamera.AddComponent<Camera>();
        camera.isMainCamera = true;
        camera.backgroundColor = new Color(0.05f, 0.08f, 0.16f, 1f);

        // The canvas object wakes with all its parts in place: the adaptation reads the scaler when it is created.
        var canvasObject = roots.Canvas;
        canvasObject.SetActive(false);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        canvas.worldCamera = camera;
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = ReferenceResolution;
        scaler.screenMatchMode = CanvasScaler.ScreenMatchMode.MatchWidthOrHeight;
        canvasObject.AddComponent<CanvasAdaptive>();
        canvasObject.SetActive(true);

        roots.EventSystem.AddComponent<EventSystem>();

        new GameObject(MainObjectName).AddComponent<Main>();
    }
}
