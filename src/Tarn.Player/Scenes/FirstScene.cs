using System.Numerics;
using Tarn.Engine;
using Tarn.Engine.Rendering;
using Tarn.Engine.UI;
using Tarn.Player.Resources;
using Tarn.Player.Storage;

namespace Tarn.Player.Scenes;

/// <summary>
/// The scene the player starts with: "Main Camera", the "UICanvas" root canvas with its scaler, and the event
/// system; then its content (the game's boot, or a host's own scene) fills it.
/// </summary>
public sealed class FirstScene(IFirstSceneContent content, PlayerDirectories directories) : ISceneSource
{
    public const string CanvasName = "UICanvas";
    public const string EventSystemName = "EventSystem";
    public const string MainCameraName = "Main Camera";

    /// <summary>The design size of the UI: a 1080×1920 portrait phone.</summary>
    public static readonly Vector2 ReferenceResolution = new(1080, 1920);

    public static readonly Color Background = new(0.12f, 0.14f, 0.18f);

    public string SceneName => content.SceneName;

    public void Populate(Scene scene)
    {
        var world = World.RequireCurrent();

        var cameraObject = new GameObject(MainCameraName);
        cameraObject.transform.localPosition = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.isMainCamera = true;
        camera.orthographic = true;
        camera.backgroundColor = Background;

        var canvasObject = new GameObject(CanvasName, withRectTransform: true);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = ReferenceResolution;
        scaler.matchWidthOrHeight = MatchFor(world.Screen.Width, world.Screen.Height);

        var eventSystem = new GameObject(EventSystemName).AddComponent<EventSystem>();

        var fonts = PlayerFonts.Load(world, directories.Fonts);
        content.Populate(new SceneRoots(canvas, eventSystem, camera, fonts, directories));
    }

    /// <summary>
    /// Screens narrower than the reference (tall phones) match its width so nothing is cut at the sides; wider ones
    /// (tablets) match its height so nothing is cut at the top and bottom.
    /// </summary>
    public static float MatchFor(int screenWidth, int screenHeight) =>
        screenWidth / (float)screenHeight <= ReferenceResolution.X / ReferenceResolution.Y ? 0f : 1f;
}
