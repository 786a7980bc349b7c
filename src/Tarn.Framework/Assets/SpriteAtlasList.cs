using Tarn.Engine;

/// <summary>Holds references to sprite atlases set up in a template, so they load with it; does nothing at run time.</summary>
public class SpriteAtlasList : Component
{
#pragma warning disable CA1051
    [ReadOnly]
    public SpriteAtlas[] AtlasList = [];
#pragma warning restore CA1051
}
