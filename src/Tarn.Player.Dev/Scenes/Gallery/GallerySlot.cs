namespace Tarn.Player.Scenes.Gallery;

/// <summary>A place in the gallery in canvas units, measured from the canvas's top-left corner (y downward, as laid out on paper).</summary>
public readonly record struct GallerySlot(float X, float Y, float Width, float Height)
{
    public float CenterX => X + Width / 2;

    public float CenterY => Y + Height / 2;
}
