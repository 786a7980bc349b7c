using Tarn.Engine;

/// <summary>Holds one sprite atlas reference set up in a template; does nothing at run time.</summary>
public class SpriteAtlasSouce : Component
{
#pragma warning disable CA1051
    /// <summary>The atlas offered to late-bound sprites while the object lives.</summary>
    public SpriteAtlas? Souce;
#pragma warning restore CA1051
}
