using Tarn.Engine.Serialization;

namespace Tarn.Engine.UI;

/// <summary>Draws a texture (or the part of it given by <see cref="uvRect"/>) stretched over its rectangle.</summary>
public class RawImage : Graphic
{
    /// <summary>The texture drawn over the rectangle.</summary>
    [SerializeField("texture")]
    Texture2D? textureValue;
    /// <summary>Part of the texture shown, in texture coordinates 0 to 1.</summary>
    [SerializeField("uvRect")]
    Rect uvRectValue = new(0, 0, 1, 1);

    public Texture2D? texture
    {
        get => textureValue;
        set
        {
            if (ReferenceEquals(textureValue, value)) return;
            textureValue = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The texture coordinates shown; beyond 0..1 they repeat a texture whose wrap mode is repeat.</summary>
    public Rect uvRect
    {
        get => uvRectValue;
        set
        {
            if (uvRectValue == value) return;
            uvRectValue = value;
            SetVerticesDirty();
        }
    }

    public override Texture2D? mainTexture => textureValue;

    internal override string? MissingAsset => textureValue is { IsDestroyed: true } t ? $"texture '{t.name}'" : null;

    protected override void OnPopulateMesh(UIMesh toFill)
    {
        toFill.Clear();
        var r = rectTransform.rect;
        var c = color.ToColor32();
        var uv = uvRectValue;
        toFill.AddQuad(new UIVertex(r.xMin, r.yMax, c, uv.xMin, uv.yMax), new UIVertex(r.xMax, r.yMax, c, uv.xMax, uv.yMax),
            new UIVertex(r.xMax, r.yMin, c, uv.xMax, uv.yMin), new UIVertex(r.xMin, r.yMin, c, uv.xMin, uv.yMin));
    }
}
