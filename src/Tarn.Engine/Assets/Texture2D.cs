using StbImageSharp;

namespace Tarn.Engine;

/// <summary>
/// An RGBA texture kept in memory. Pixel rows are stored top row first, as images are decoded; texture
/// coordinates put (0, 0) at the lower left. A backend uploads it again whenever <see cref="Version"/> moves.
/// </summary>
public sealed class Texture2D : EngineObject
{
    public Texture2D(int width, int height, string? name = null) : base(name)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Texture size {width}x{height} must be positive.");
        this.width = width;
        this.height = height;
        Pixels = new byte[width * height * 4];
    }

    public Texture2D(int width, int height, byte[] rgba, string? name = null) : base(name)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException($"Expected {width * height * 4} bytes of RGBA, got {rgba.Length}.", nameof(rgba));
        this.width = width;
        this.height = height;
        Pixels = rgba;
    }

    public int width { get; }

    public int height { get; }

    /// <summary>RGBA bytes, four per pixel, top row first.</summary>
    public byte[] Pixels { get; }

    /// <summary>Changes whenever the pixels are changed through <see cref="Apply"/>.</summary>
    public int Version { get; private set; } = 1;

    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;

    /// <summary>What texture coordinates outside 0..1 sample: the edge pixels (clamp) or the texture again (repeat).</summary>
    public TextureWrapMode wrapMode { get; set; } = TextureWrapMode.Clamp;

    /// <summary>Decodes PNG, JPEG, BMP or TGA bytes.</summary>
    public static Texture2D Decode(ReadOnlySpan<byte> encoded, string? name = null)
    {
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(encoded.ToArray(), ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            throw new InvalidDataException($"Texture '{name}' could not be decoded: {e.Message}", e);
        }
        return new Texture2D(image.Width, image.Height, image.Data, name);
    }

    /// <summary>Reads a pixel with (0, 0) at the lower left.</summary>
    public Color32 GetPixel(int x, int y)
    {
        var i = Index(x, y);
        return new Color32(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color32 c)
    {
        var i = Index(x, y);
        Pixels[i] = c.r; Pixels[i + 1] = c.g; Pixels[i + 2] = c.b; Pixels[i + 3] = c.a;
    }

    public void Fill(Color32 c)
    {
        for (var i = 0; i < Pixels.Length; i += 4)
        {
            Pixels[i] = c.r; Pixels[i + 1] = c.g; Pixels[i + 2] = c.b; Pixels[i + 3] = c.a;
        }
    }

    /// <summary>Publishes pixel changes to the backend.</summary>
    public void Apply() => Version++;

    int Index(int x, int y)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside {width}x{height}.");
        return ((height - 1 - y) * width + x) * 4;
    }
}

public enum FilterMode
{
    Point,
    Bilinear,
}

public enum TextureWrapMode
{
    Clamp,
    Repeat,
}
