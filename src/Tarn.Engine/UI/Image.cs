using System.Numerics;
using Tarn.Engine.Rendering;
using Tarn.Engine.Serialization;

namespace Tarn.Engine.UI;

/// <summary>
/// Draws a sprite in its rectangle: stretched (simple), 9-sliced by the sprite's border, or partly filled
/// (horizontally, vertically or radially by <see cref="fillAmount"/>). Without a sprite it draws its colour.
/// </summary>
public class Image : Graphic, ISpriteTarget, ILayoutElement
{
    public enum Type { Simple, Sliced, Filled }

    public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }

    public enum OriginHorizontal { Left, Right }

    public enum OriginVertical { Bottom, Top }

    public enum Origin90 { BottomLeft, TopLeft, TopRight, BottomRight }

    public enum Origin180 { Bottom, Left, Top, Right }

    public enum Origin360 { Bottom, Right, Top, Left }

    /// <summary>The sprite drawn; none draws a plain rectangle of the colour.</summary>
    [SerializeField("sprite")]
    Sprite? spriteValue;
    /// <summary>Simple stretches the sprite, Sliced keeps its border, Filled draws part of it by the fill settings.</summary>
    [SerializeField("type")]
    Type typeValue;
    /// <summary>How a Filled image grows: horizontally, vertically or round the centre.</summary>
    [SerializeField("fillMethod")]
    FillMethod fillMethodValue = FillMethod.Radial360;
    /// <summary>Where a Filled image starts filling (0 is left or bottom; for radial fills the start corner).</summary>
    [SerializeField("fillOrigin")]
    int fillOriginValue;
    /// <summary>Part of a Filled image that is drawn, 0 to 1.</summary>
    [SerializeField("fillAmount")]
    float fillAmountValue = 1f;
    /// <summary>A radial fill grows clockwise.</summary>
    [SerializeField("fillClockwise")]
    bool fillClockwiseValue = true;
    /// <summary>A Sliced image draws its centre, not only its border.</summary>
    [SerializeField("fillCenter")]
    bool fillCenterValue = true;
    /// <summary>Keeps the sprite's aspect ratio inside the rectangle.</summary>
    [SerializeField("preserveAspect")]
    bool preserveAspectValue;
    /// <summary>Scales the sprite's pixels per unit, making a sliced border thinner (above 1) or thicker.</summary>
    [SerializeField("pixelsPerUnitMultiplier")]
    float pixelsPerUnitMultiplierValue = 1f;

    public Sprite? sprite { get => spriteValue; set => Set(ref spriteValue, value); }

    public Type type { get => typeValue; set => Set(ref typeValue, value); }

    public FillMethod fillMethod { get => fillMethodValue; set => Set(ref fillMethodValue, value); }

    /// <summary>Where filling starts: an <see cref="OriginHorizontal"/>, <see cref="OriginVertical"/>, <see cref="Origin90"/>, <see cref="Origin180"/> or <see cref="Origin360"/> value.</summary>
    public int fillOrigin { get => fillOriginValue; set => Set(ref fillOriginValue, value); }

    /// <summary>How much of a filled image shows, 0 to 1.</summary>
    public float fillAmount { get => fillAmountValue; set => Set(ref fillAmountValue, Mathf.Clamp01(value)); }

    public bool fillClockwise { get => fillClockwiseValue; set => Set(ref fillClockwiseValue, value); }

    /// <summary>Whether a sliced image draws its middle part.</summary>
    public bool fillCenter { get => fillCenterValue; set => Set(ref fillCenterValue, value); }

    /// <summary>Keeps the sprite's aspect inside the rectangle (simple and filled images).</summary>
    public bool preserveAspect { get => preserveAspectValue; set => Set(ref preserveAspectValue, value); }

    /// <summary>
    /// Zero and negative values become 0.01, because the sliced mesh divides the border by a
    /// product of this number.
    /// </summary>
    public float pixelsPerUnitMultiplier { get => pixelsPerUnitMultiplierValue; set => Set(ref pixelsPerUnitMultiplierValue, MathF.Max(0.01f, value)); }

    public override Texture2D? mainTexture => spriteValue?.texture;

    /// <summary>
    /// A null or ready sprite fails the pattern, so no request is made. Otherwise SetVerticesDirty
    /// goes along as the callback, since the texture coordinates in the mesh come from the sprite.
    /// </summary>
    internal override bool WaitsForAtlas() => spriteValue is { IsWaitingForAtlas: true } s && s.RequestAtlasIfWaiting(SetVerticesDirty);

    /// <summary>
    /// A null sprite is a valid plain-colour image, so it reports nothing. The destroyed sprite is
    /// matched before its texture is looked at.
    /// </summary>
    internal override string? MissingAsset => spriteValue switch
    {
        null => null,
        { IsDestroyed: true } s => $"sprite '{s.name}'",
        { texture: null } s => $"texture of sprite '{s.name}'",
        { texture.IsDestroyed: true } s => $"texture '{s.texture!.name}' of sprite '{s.name}'",
        _ => null,
    };

    public float minWidth => 0;

    /// <summary>The sprite's width in canvas units (a sliced image: its left and right borders); 0 without a sprite.</summary>
    public float preferredWidth => PreferredSize(0);

    public float flexibleWidth => -1;

    public float minHeight => 0;

    /// <summary>The sprite's height in canvas units (a sliced image: its bottom and top borders); 0 without a sprite.</summary>
    public float preferredHeight => PreferredSize(1);

    public float flexibleHeight => -1;

    public int layoutPriority => 0;

    // The sizes follow the sprite when asked for.
    public void CalculateLayoutInputHorizontal() { }

    public void CalculateLayoutInputVertical() { }

    float PreferredSize(int axis)
    {
        if (spriteValue is null) return 0;
        var ppu = spriteValue.pixelsPerUnit / (canvas?.referencePixelsPerUnit ?? 100f);
        if (!(ppu > 0)) return 0;
        if (typeValue == Type.Sliced && spriteValue.border != Vector4.Zero)
        {
            var b = spriteValue.border;
            return (axis == 0 ? b.X + b.Z : b.Y + b.W) / (ppu * pixelsPerUnitMultiplierValue);
        }
        return (axis == 0 ? spriteValue.rect.width : spriteValue.rect.height) / ppu;
    }

    /// <summary>Sizes the rectangle to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (spriteValue is null) return;
        // A sprite of 200 by 100 pixels at 200 pixels per unit, on a canvas with reference 100,
        // gives 2 here and a size of 100 by 50. Without a canvas the reference is 100.
        var ppu = spriteValue.pixelsPerUnit / (canvas?.referencePixelsPerUnit ?? 100f);
        rectTransform.sizeDelta = spriteValue.rect.size / ppu;
    }

    protected override void OnPopulateMesh(UIMesh toFill)
    {
        toFill.Clear();
        var r = rectTransform.rect;
        var c = color.ToColor32();
        var uv = spriteValue?.GetOuterUV() ?? new Vector4(0, 0, 1, 1);
        switch (typeValue)
        {
            // A sliced image without a sprite or with an all-zero border fails this guard and
            // lands in the default case, where it is drawn as one quad and preserveAspect applies.
            case Type.Sliced when spriteValue is { border: var b } && b != Vector4.Zero:
                SlicedImageMesh.Build(toFill, r, c, spriteValue, BorderPixelsPerUnit(), fillCenterValue);
                break;
            case Type.Filled:
                if (preserveAspectValue) r = PreserveAspect(r);
                FilledImageMesh.Build(toFill, r, uv, c, fillMethodValue, fillOriginValue, fillAmountValue, fillClockwiseValue);
                break;
            default:
                if (preserveAspectValue) r = PreserveAspect(r);
                toFill.AddQuad(new UIVertex(r.xMin, r.yMax, c, uv.X, uv.W), new UIVertex(r.xMax, r.yMax, c, uv.Z, uv.W),
                    new UIVertex(r.xMax, r.yMin, c, uv.Z, uv.Y), new UIVertex(r.xMin, r.yMin, c, uv.X, uv.Y));
                break;
        }
    }

    /// <summary>
    /// With sprite and canvas both at 100 and a multiplier of 2 this gives 2, so a border of 10
    /// pixels is drawn 5 units wide. The sprite must not be null; the sliced case has checked that
    /// before calling.
    /// </summary>
    float BorderPixelsPerUnit() => spriteValue!.pixelsPerUnit / (canvas?.referencePixelsPerUnit ?? 100f) * pixelsPerUnitMultiplierValue;

    Rect PreserveAspect(Rect r)
    {
        // Sizes of zero or less have no usable ratio and would lead to a division by zero, so the
        // rectangle stays as it is.
        if (spriteValue is null || spriteValue.rect.width <= 0 || spriteValue.rect.height <= 0 || r.width <= 0 || r.height <= 0) return r;
        var spriteRatio = spriteValue.rect.width / spriteValue.rect.height;
        var pivot = rectTransform.pivot;
        // A 200 by 100 sprite in a 100 by 100 rectangle has ratio 2 against 1, so it keeps the
        // width and gets height 50. The pivot shares out the spare 50: at 0.5 the result starts 25
        // above the bottom.
        if (spriteRatio > r.width / r.height)
        {
            var h = r.width / spriteRatio;
            return new Rect(r.x, r.y + (r.height - h) * pivot.Y, r.width, h);
        }
        var w = r.height * spriteRatio;
        return new Rect(r.x + (r.width - w) * pivot.X, r.y, w, r.height);
    }

    /// <summary>
    /// The comparison keeps a repeated assignment of the same value, for instance from code that
    /// runs every frame, from forcing a mesh rebuild.
    /// </summary>
    void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetVerticesDirty();
    }
}
