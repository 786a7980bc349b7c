using Tarn.Engine;

/// <summary>Switches several images between sprite sets at once: index i shows each image's sprite number i.</summary>
public class ImageSpriteIndex : Component
{
#pragma warning disable CA1051 // template data
    /// <summary>The images to switch, each with its sprites by index.</summary>
    public List<ImageSpriteIndexData> ImageList = [];
    /// <summary>The index last chosen; set by SetIndex.</summary>
    public int Index;
#pragma warning restore CA1051

    /// <summary>
    /// Shows sprite <paramref name="index"/> on every image that has one there; entries without an image or without
    /// that many sprites keep what they show. A sprite slot left empty in the template is reported with the entry.
    /// </summary>
    public void SetIndex(int index)
    {
        Index = index;
        for (var i = 0; i < ImageList.Count; i++)
        {
            var entry = ImageList[i];
            if (entry?.Image is not { } image || entry.Sprites is null || (uint)index >= (uint)entry.Sprites.Length) continue;
            if (entry.Sprites[index] is not { } sprite)
            {
                CLog.Error($"ImageSpriteIndex '{name}': entry {i} ({image.name}) has no sprite at index {index}; it keeps its sprite.");
                continue;
            }
            image.sprite = sprite;
        }
    }
}
