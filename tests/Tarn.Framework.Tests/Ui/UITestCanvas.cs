using Tarn.Engine;
using Tarn.Engine.Rendering;
using Tarn.Engine.UI;

namespace Tarn.Framework.Tests.UI;

/// <summary>The first scene's UI objects as the player builds them: camera, "UICanvas" with scaler and adaptation, managers.</summary>
internal static class UITestCanvas
{
    public static GameObject Create(World world, int width, int height, params Rect[] cutouts)
    {
        world.Screen.Set(width, height, cutouts);
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        var canvasObject = new GameObject(UIMgr.CanvasObjectName, withRectTransform: true);
        canvasObject.SetActive(false);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.worldCamera = camera;
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new(1080, 1920);
        canvasObject.AddComponent<CanvasAdaptive>();
        canvasObject.SetActive(true);
        return canvasObject;
    }

    /// <summary>Creates the task and UI managers and binds the UI manager to the canvas.</summary>
    public static UIMgr BindManagers()
    {
        Mgr.Task = BaseMgr<CTaskMgr>.Create();
        Mgr.UI = BaseMgr<UIMgr>.Create();
        Mgr.UI.Initialize();
        return Mgr.UI;
    }

    /// <summary>A UI element with a layout rectangle under a parent.</summary>
    public static GameObject Element(string name, Transform? parent, bool active = true)
    {
        var go = new GameObject(name, withRectTransform: true);
        if (parent is not null) go.transform.SetParent(parent, worldPositionStays: false);
        go.SetActive(active);
        return go;
    }

    public static Rect TopCutout(int screenHeight, float height) => new(340, screenHeight - height, 400, height);
}
