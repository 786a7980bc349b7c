using System.Numerics;
using Tarn.Engine;
using Tarn.Engine.Logging;

/// <summary>One element's saved layout in a skin: its rectangle's position, anchors, size and pivot.</summary>
[Serializable]
public class RectInfo
{
#pragma warning disable CA1051 // template data
    public GameObject? gameObject;
    public Vector3 anchoredPosition;
    public Vector2 anchorMax;
    public Vector2 anchorMin;
    public Vector2 sizeDelta;
    public Vector2 pivot;

    /// <summary>Whether the element shows in this skin.</summary>
    public bool IsShow = true;
#pragma warning restore CA1051

    public RectInfo() { }

    /// <summary>Records <paramref name="obj"/> and captures its layout.</summary>
    public RectInfo(GameObject obj)
    {
        gameObject = obj;
        RefreshTramsform();
    }

    /// <summary>Captures the element's current layout; an element without a layout rectangle is reported and nothing is saved.</summary>
    public void RefreshTramsform()
    {
        if (gameObject?.transform is not RectTransform rect)
        {
            EngineLog.Error("请添加正确的对象[" + (gameObject?.name ?? "null") + "]");
            return;
        }
        anchoredPosition = new Vector3(rect.anchoredPosition, 0);
        anchorMax = rect.anchorMax;
        anchorMin = rect.anchorMin;
        sizeDelta = rect.sizeDelta;
        pivot = rect.pivot;
    }

    /// <summary>Puts the saved layout back on the element.</summary>
    /// <exception cref="InvalidOperationException">The element is missing or has no layout rectangle.</exception>
    public void ApplyRectTramsform()
    {
        var rect = gameObject?.transform as RectTransform
            ?? throw new InvalidOperationException("请添加正确的对象[" + (gameObject?.name ?? "null") + "]: a skin entry needs an element with a layout rectangle.");
        rect.anchoredPosition = new Vector2(anchoredPosition.X, anchoredPosition.Y);
        rect.anchorMax = anchorMax;
        rect.anchorMin = anchorMin;
        rect.sizeDelta = sizeDelta;
        rect.pivot = pivot;
    }
}
