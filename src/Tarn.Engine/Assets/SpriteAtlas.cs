namespace Tarn.Engine;

/// <summary>A set of sprites packed under one tag, looked up by sprite name.</summary>
public sealed class SpriteAtlas : EngineObject
{
    readonly Dictionary<string, Sprite> byName;
    readonly Sprite[] ordered;

    public SpriteAtlas(string tag, IEnumerable<Sprite> sprites, string? name = null) : base(name ?? tag)
    {
        ArgumentNullException.ThrowIfNull(tag);
        ArgumentNullException.ThrowIfNull(sprites);
        this.tag = tag;
        ordered = [.. sprites];
        byName = new Dictionary<string, Sprite>(ordered.Length, StringComparer.Ordinal);
        foreach (var sprite in ordered)
        {
            if (!byName.TryAdd(sprite.name, sprite))
                throw new ArgumentException($"Sprite atlas '{tag}' holds two sprites named '{sprite.name}'.", nameof(sprites));
            sprite.packingTag = tag;
        }
    }

    public string tag { get; }

    public int spriteCount => ordered.Length;

    /// <summary>The sprite of that name, or null when the atlas has none.</summary>
    public Sprite? GetSprite(string name) => byName.GetValueOrDefault(name);

    /// <summary>Copies the sprites into the array (in packing order) and returns how many were copied.</summary>
    public int GetSprites(Sprite[] sprites)
    {
        var n = Math.Min(sprites.Length, ordered.Length);
        Array.Copy(ordered, sprites, n);
        return n;
    }

    public IReadOnlyList<Sprite> Sprites => ordered;

    /// <summary>Whether the sprite is one of this atlas's own.</summary>
    public bool CanBindTo(Sprite? sprite) => sprite is not null && byName.TryGetValue(sprite.name, out var own) && ReferenceEquals(own, sprite);
}
