using System.Numerics;
using Tarn.Engine;
using Tarn.Engine.UI;

namespace Tarn.Player.Scenes;

/// <summary>A screen-space canvas of the player's own above the game's UI, kept across scene loads and scaled like the game's.</summary>
internal static class TopCanvas
{
    public static RectTransform Create(string name, int sortingOrder, Vector2 referenceResolution, float matchWidthOrHeight)
    {
        var go = new GameObject(name, withRectTransform: true);
        EngineObject.DontDestroyOnLoad(go);
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        canvas.sortingOrder = sortingOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = referenceResolution;
        scaler.matchWidthOrHeight = matchWidthOrHeight;
        return (RectTransform)go.transform;
    }
}
