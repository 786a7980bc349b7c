/*
 * Checks how AssetKinds turns JSON bytes into engine objects. Each test wraps a JSON text in a
 * named AssetSource, adds a DictionaryAssetResolver where the asset refers to textures, and loads
 * it by its target type. One test follows good atlases and materials down to their derived values,
 * the other feeds broken atlases and reads the reason from the exception.
 */
using System.Text;
using Tarn.Engine.Serialization;

namespace Tarn.Engine.Tests.Assets;

public class AssetKindsTests
{
    static AssetSource Json(string name, string json, IAssetResolver? assets = null) => new(name, Encoding.UTF8.GetBytes(json), assets);

    [Fact]
    public void Load_ByType_BuildsAtlasesAndMaterialsWithResolvedTextures()
    {
        // The material must hand back this very object, and its 64×32 size is what the frame's UV
        // rectangle is divided by.
        var texture = new Texture2D(64, 32, "IconsPage");
        var assets = new DictionaryAssetResolver().Add("uiatlas/common/icons.spriteatlas", "IconsPage", texture);

        var atlas = AssetKinds.Load<SpriteAtlas>(Json("Icons", """
            {"tag": "Icons", "sprites": [
              {"name": "Coin", "texture": {"asset": "uiatlas/common/icons.spriteatlas", "name": "IconsPage"}, "rect": {"x": 0, "y": 0, "width": 16, "height": 16}},
              {"name": "Frame", "texture": {"asset": "uiatlas/common/icons.spriteatlas", "name": "IconsPage"}, "rect": {"x": 16, "y": 8, "width": 24, "height": 24},
               "pivot": {"x": 0, "y": 1}, "border": {"x": 4, "y": 5, "z": 6, "w": 7}, "pixelsPerUnit": 50}
            ]}
            """, assets));
        Assert.Equal(("Icons", 2), (atlas.tag, atlas.spriteCount));
        var frame = atlas.GetSprite("Frame")!;
        // The sprite's JSON has no packing tag of its own; "Icons" comes from the tag of the atlas
        // around it.
        Assert.Equal((new Rect(16, 8, 24, 24), 50f, "Icons"), (frame.rect, frame.pixelsPerUnit, frame.packingTag));
        Assert.Equal(new System.Numerics.Vector4(4, 5, 6, 7), frame.border);
        // Pixels divided by the texture size: 16/64 = 0.25, 8/32 = 0.25, 24/64 = 0.375 and 24/32 =
        // 0.75.
        Assert.Equal(new Rect(0.25f, 0.25f, 0.375f, 0.75f), frame.uvRect);
        Assert.Null(atlas.GetSprite("Missing"));

        var material = AssetKinds.Load<Material>(Json("Glow", """
            {"shader": "UI/Glow", "floats": {"_Power": 2.5}, "colors": {"_Color": {"r": 1, "g": 0.5, "b": 0}},
             "textures": {"_MainTex": {"asset": "uiatlas/common/icons.spriteatlas", "name": "IconsPage"}, "_Mask": null}}
            """, assets));
        // The JSON colour leaves out alpha, which then reads as 1.
        Assert.Equal(("UI/Glow", 2.5f, new Color(1, 0.5f, 0, 1)), (material.shaderName, material.GetFloat("_Power"), material.color));
        Assert.Same(texture, material.mainTexture);
        // A texture slot set to null still declares its property.
        Assert.True(material.HasProperty("_Mask"));

        Assert.IsType<SkeletonData>(AssetKinds.Load(typeof(SkeletonData), Json("hero", "{}")));
        // The ending of a file name picks the kind, and ".skel.json" counts as one ending of two
        // parts.
        Assert.Same(AssetKinds.Find(typeof(ObjectTemplate)), AssetKinds.FindByFileName("UI/Panel.prefab"));
        Assert.Same(AssetKinds.Find(typeof(SkeletonData)), AssetKinds.FindByFileName("hero.skel.json"));
    }

    /// <summary>
    /// The first rectangle spans x 60 to 76 on a texture 64 wide; the second names a texture the
    /// resolver lacks.
    /// </summary>
    [Theory]
    [InlineData("""{"tag": "Icons", "sprites": [{"name": "A", "texture": {"asset": "b", "name": "t"}, "rect": {"x": 60, "y": 0, "width": 16, "height": 16}}]}""", "not inside texture")]
    [InlineData("""{"tag": "Icons", "sprites": [{"name": "A", "texture": {"asset": "b", "name": "gone"}}]}""", "sprites[0].texture")]
    [InlineData("""{"tag": "Icons", "sprites": [{"name": "A", "texture": {"asset": "b", "name": "t"}}, {"name": "A", "texture": {"asset": "b", "name": "t"}}]}""", "two sprites named 'A'")]
    [InlineData("""{"tag": 5}""", "wrong type")]
    public void Load_BadAtlas_FailsNamingTheAssetAndMember(string json, string reason)
    {
        var assets = new DictionaryAssetResolver().Add("b", "t", new Texture2D(64, 32, "t"));
        var e = Assert.Throws<InvalidDataException>(() => AssetKinds.Load<SpriteAtlas>(Json("Icons", json, assets)));
        Assert.Contains("'Icons'", e.Message);
        Assert.Contains(reason, e.Message);
    }
}
