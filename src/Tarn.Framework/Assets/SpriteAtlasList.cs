using Tarn.Engine;

/// <summary>Holds references to sprite atlases set up in a template, so they load with it; does nothing at run time.</summary>
public class SpriteAtlasList : Component
{
#pragma warning disable CA1051
    /// <summary>Atlases kept loaded while the object lives and offered to late-bound sprites.</summary>
    [ReadOnly]
    public SpriteAtlas[] AtlasList = [];
#pragma warning restore CA1051
}
