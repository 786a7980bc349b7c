/*
 * Carries a transform's placement between live objects and templates: Capture reads it, ApplyTo
 * sets it, and Default gives the starting values for either kind. IsRect tells which group of
 * properties has meaning, while rotation and scale serve both.
 */
using System.Numerics;

namespace Tarn.Engine.Serialization.Templates;

/// <summary>
/// The placement of a template object. Transforms keep their properties rather than fields, so templates carry
/// them explicitly: local position, rotation and scale, and for layout rectangles the anchors, anchored position,
/// size delta and pivot.
/// </summary>
internal sealed record TransformData
{
    public bool IsRect { get; init; }
    public Vector3 LocalPosition { get; init; }
    /// <summary>
    /// The default of the struct is all zeros, which is not a rotation, so identity is set
    /// explicitly; scale is likewise set to one, not zero.
    /// </summary>
    public Quaternion LocalRotation { get; init; } = Quaternion.Identity;
    public Vector3 LocalScale { get; init; } = Vector3.One;
    public Vector2 AnchorMin { get; init; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; init; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; init; }
    public Vector2 SizeDelta { get; init; } = new(100f, 100f);
    public Vector2 Pivot { get; init; } = new(0.5f, 0.5f);

    /// <summary>
    /// One instance per kind can be handed to every caller because the properties are init-only; a
    /// variation needs a new record.
    /// </summary>
    static readonly TransformData PlainDefault = new();
    static readonly TransformData RectDefault = new() { IsRect = true };

    public static TransformData Default(bool isRect) => isRect ? RectDefault : PlainDefault;

    /// <summary>
    /// The target's own type picks the branch, not IsRect. Plain data applied to a RectTransform
    /// therefore sets the default anchors, pivot and size, and LocalPosition is ignored.
    /// </summary>
    public void ApplyTo(Transform transform)
    {
        transform.localRotation = LocalRotation;
        transform.localScale = LocalScale;
        if (transform is RectTransform rect)
        {
            rect.anchorMin = AnchorMin;
            rect.anchorMax = AnchorMax;
            rect.pivot = Pivot;
            rect.sizeDelta = SizeDelta;
            rect.anchoredPosition = AnchoredPosition;
        }
        else transform.localPosition = LocalPosition;
    }

    /// <summary>
    /// Properties of the other kind keep their defaults: a captured rectangle has LocalPosition
    /// zero, whatever the live transform holds.
    /// </summary>
    public static TransformData Capture(Transform transform) => transform is RectTransform rect
        ? new TransformData
        {
            IsRect = true,
            LocalRotation = rect.localRotation,
            LocalScale = rect.localScale,
            AnchorMin = rect.anchorMin,
            AnchorMax = rect.anchorMax,
            AnchoredPosition = rect.anchoredPosition,
            SizeDelta = rect.sizeDelta,
            Pivot = rect.pivot,
        }
        : new TransformData { LocalPosition = transform.localPosition, LocalRotation = transform.localRotation, LocalScale = transform.localScale };
}
