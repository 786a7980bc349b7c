namespace Tarn.Content.Building;

/// <summary>
/// Packs sprite images onto one page with a shelf packer: tallest first, left to right in rows, a padding of
/// <see cref="Padding"/> pixels, on the smallest power-of-two width that keeps the page roughly square.
/// </summary>
internal static class AtlasPacker
{
    public const int Padding = 2;
    public const int MaxSize = 8192;

    public readonly record struct Placement(int X, int Top, int Width, int Height);

    /// <summary>Places the images; the placements follow the input order. Throws when they cannot fit <see cref="MaxSize"/>.</summary>
    public static (int Width, int Height, Placement[] Placements) Pack(IReadOnlyList<(int Width, int Height)> sizes)
    {
        long area = 0;
        var widest = 1;
        foreach (var (w, h) in sizes)
        {
            area += (long)(w + Padding) * (h + Padding);
            widest = Math.Max(widest, w + Padding);
        }
        var width = NextPowerOfTwo(Math.Max(widest, (int)Math.Ceiling(Math.Sqrt(area))));
        var order = Enumerable.Range(0, sizes.Count).OrderByDescending(i => sizes[i].Height).ThenByDescending(i => sizes[i].Width).ThenBy(i => i).ToArray();
        var placements = new Placement[sizes.Count];
        int x = 0, top = 0, shelf = 0;
        foreach (var i in order)
        {
            var (w, h) = sizes[i];
            if (x + w > width)
            {
                top += shelf + Padding;
                x = 0;
                shelf = 0;
            }
            placements[i] = new Placement(x, top, w, h);
            x += w + Padding;
            shelf = Math.Max(shelf, h);
        }
        var height = NextPowerOfTwo(Math.Max(1, top + shelf));
        if (width > MaxSize || height > MaxSize) throw new InvalidDataException($"the sprites need a {width}x{height} page, more than {MaxSize}x{MaxSize}");
        return (width, height, placements);
    }

    static int NextPowerOfTwo(int value)
    {
        var p = 1;
        while (p < value) p <<= 1;
        return p;
    }
}
