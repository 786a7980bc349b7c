using System.Globalization;
using System.Numerics;
using HotFix_Tarn.Game.Home;
using HotFix_Tarn.Game.Ui;
using Tarn.Engine;
using Tarn.Engine.Physics;
using Tarn.Engine.Rendering;

namespace HotFix_Tarn.Game.Globe;

/// <summary>
/// The world: the 3D globe scene loaded beside the UI (its markers follow the camera's side, its floor is light
/// mapped, a cube turns under a drag), with a panel on top; a tap on the globe picks the region under it, a drag along the strip below turns it.
/// </summary>
public static class GlobeScreen
{
    public const string SceneName = "Globe/Globe3D";
    public const string PanelPath = "Game/Globe/GlobePanel";
    const string LoadedSceneName = "Globe3D";
    const int RegionCount = 6;

    static GameObject? panel;
    static Scene? scene;
    static CTaskHandle? picker;

    public static bool IsOpen => panel.Exists();

    /// <summary>The region picked last, or none.</summary>
    public static string? Region { get; private set; }

    public static async CTask Open()
    {
        if (IsOpen) return;
        Region = null;
        panel = await Mgr.UI.LoadUI(PanelPath, Panels.WindowNode);
        Widgets.SetText(panel, "Header/Title", Texts.Get("Globe_Title"));
        Widgets.SetText(panel, "Header/Hint", Texts.Get("Globe_Hint"));
        Widgets.SetText(panel, "TurnPad/Label", Texts.Get("Globe_TurnPad"));
        Widgets.OnClick(panel, "Back", Texts.Get("Globe_Back"), () => Routines.Start(Close(), "leave the world"));
        HomeScreen.Panel?.SetVisible(false);
        await Mgr.Assetbundle.LoadScene(SceneName, true, progress =>
        {
            if (panel.Exists()) Widgets.SetText(panel!, "Header/Region", Texts.Format("Globe_Loading", (int)(progress * 100)));
        });
        await RoutineBase.WaitForNextFrame();
        scene = FindScene();
        // The strip under the globe turns it by dragging: the pad's turner takes the scene's globe as its target.
        if (panel.Exists() && SceneRoot("Globe") is { } globe) panel!.FindChild<ImageScrol>("TurnPad").Target = globe.transform;
        if (panel.Exists()) Widgets.SetText(panel!, "Header/Region", "");
        picker = Routines.Start(PickRegions(), "pick regions");
    }

    static Scene? FindScene()
    {
        foreach (var loaded in World.RequireCurrent().Scenes.Loaded)
            if (loaded.name == LoadedSceneName) return loaded;
        CLog.Error("The scene '" + SceneName + "' did not load.");
        return null;
    }

    static GameObject? SceneRoot(string name)
    {
        if (scene is null) return null;
        foreach (var root in scene.RootObjects)
            if (root.name == name) return root;
        return null;
    }

    static Camera? SceneCamera()
    {
        if (scene is null) return null;
        foreach (var root in scene.RootObjects)
            if (root.GetComponent<Camera>() is { } camera) return camera;
        return null;
    }

    static async CTask PickRegions()
    {
        while (IsOpen)
        {
            await RoutineBase.WaitForNextFrame();
            if (!Input.GetMouseButtonDown(0) || SceneCamera() is not { } camera) continue;
            var pointer = Input.mousePosition;
            if (!Physics.Raycast(camera.ScreenPointToRay(new Vector3(pointer.X, pointer.Y, 0)), out var hit)) continue;
            if (hit.collider.gameObject.name != "Globe") continue;
            Pick(hit.transform.InverseTransformPoint(hit.point));
        }
    }

    /// <summary>Regions are six bands of longitude on the globe's own sphere, so they turn with it.</summary>
    static void Pick(Vector3 local)
    {
        var longitude = MathF.Atan2(local.X, -local.Z) * (180f / MathF.PI);
        var band = (int)MathF.Floor((longitude + 180f) / (360f / RegionCount)) % RegionCount;
        Region = Texts.Get("Region_" + band.ToString(CultureInfo.InvariantCulture));
        if (panel.Exists()) Widgets.SetText(panel!, "Header/Region", Texts.Format("Globe_Region", Region));
        OneShotSound.Play(GameSounds.Coin);
        CLog.Log("globe: picked " + Region);
    }

    public static async CTask Close()
    {
        if (!IsOpen) return;
        picker?.Stop();
        picker = null;
        if (scene is not null) World.RequireCurrent().Scenes.Unload(scene);
        scene = null;
        var closing = panel!;
        panel = null;
        HomeScreen.Panel?.SetVisible(true);
        await Mgr.UI.UIAnim(closing, EUIAnim.FadeOut);
        EngineObject.Destroy(closing);
    }
}
