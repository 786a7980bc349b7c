using Tarn.Engine;
using Tarn.Engine.UI;

/// <summary>One image of an <see cref="ImageSpriteIndex"/> and its sprite for each index.</summary>
[Serializable]
public class ImageSpriteIndexData
{
#pragma warning disable CA1051, CA1819 // template data
    public Image? Image;
    public Sprite?[] Sprites = [];
#pragma warning restore CA1051, CA1819
}
