using System.Numerics;

namespace Tarn.Engine.UI;

/// <summary>
/// Sets the scale factor of the root canvas on its object: constant, or from the screen against a reference
/// resolution, matching its width (0), its height (1) or a blend between them.
/// </summary>
public sealed class CanvasScaler : Component
{
    public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }

    public enum ScreenMatchMode { MatchWidthOrHeight, Expand, Shrink }

    /// <summary>How canvas units map to screen pixels: one to one, or scaled from the reference resolution.</summary>
    public ScaleMode uiScaleMode = ScaleMode.ConstantPixelSize;

    /// <summary>Scale of a constant-pixel-size canvas.</summary>
    public float scaleFactor = 1f;

    /// <summary>The screen size the UI is laid out for, in canvas units.</summary>
    public Vector2 referenceResolution = new(800, 600);

    /// <summary>How the scale follows a screen whose aspect differs from the reference.</summary>
    public ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>0 scales by the width, 1 by the height, in between blends them (logarithmically).</summary>
    public float matchWidthOrHeight;

    /// <summary>Sprite pixels per canvas unit at scale 1.</summary>
    public float referencePixelsPerUnit = 100f;

    /// <summary>The scale for a screen of this size.</summary>
    public float ComputeScale(float screenWidth, float screenHeight)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize) return scaleFactor > 0 ? scaleFactor : 1f;
        if (referenceResolution.X <= 0 || referenceResolution.Y <= 0) return 1f;
        var wRatio = screenWidth / referenceResolution.X;
        var hRatio = screenHeight / referenceResolution.Y;
        return screenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(wRatio, hRatio),
            ScreenMatchMode.Shrink => MathF.Max(wRatio, hRatio),
            _ => MathF.Pow(2f, Mathf.LerpUnclamped(MathF.Log2(wRatio), MathF.Log2(hRatio), Mathf.Clamp01(matchWidthOrHeight))),
        };
    }

    /// <summary>Applies the scale to the canvas on this object; called by the layout pass.</summary>
    internal void Apply(Canvas canvas, float screenWidth, float screenHeight)
    {
        canvas.scaleFactor = ComputeScale(screenWidth, screenHeight);
        canvas.referencePixelsPerUnit = referencePixelsPerUnit;
    }
}
