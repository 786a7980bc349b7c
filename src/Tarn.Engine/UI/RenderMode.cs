namespace Tarn.Engine.UI;

public enum RenderMode
{
    /// <summary>Drawn over everything, in screen pixels.</summary>
    ScreenSpaceOverlay,

    /// <summary>Placed in front of <see cref="Canvas.worldCamera"/> so that it fills its view.</summary>
    ScreenSpaceCamera,

    /// <summary>A rectangle in the world, seen through its camera (or the main camera).</summary>
    WorldSpace,
}
