namespace Tarn.Engine.Serialization;

/// <summary>Picks what a reference means when the stored asset is a container of the wanted one (a sprite in an atlas).</summary>
public static class AssetSelection
{
    /// <summary>The asset itself when it fits the wanted type; the named sprite when a sprite is wanted from an atlas; else the asset unchanged.</summary>
    public static EngineObject? Select(EngineObject found, string name, Type expectedType)
    {
        if (expectedType.IsInstanceOfType(found)) return found;
        if (found is SpriteAtlas atlas && expectedType.IsAssignableFrom(typeof(Sprite))) return atlas.GetSprite(name);
        return found;
    }
}
