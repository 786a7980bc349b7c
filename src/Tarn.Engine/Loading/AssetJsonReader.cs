/*
 * Turns the stored bytes of a sprite, atlas or material asset into the engine object. Each public
 * reader parses the bytes into a JSON document that lives until the reader returns, walks the
 * members by name, and hands each value to a shared helper that checks and converts it. The sprite
 * reader and the atlas reader meet in one private method, which takes the sprite's name and a path
 * prefix. That path travels down to the helpers so an error can name the exact member. Unknown
 * members are rejected, and malformed content surfaces as InvalidDataException.
 */
using System.Numerics;
using System.Text.Json;
using Tarn.Engine.Serialization;
using Tarn.Engine.Serialization.Templates;

namespace Tarn.Engine;

/// <summary>
/// Reads the small JSON asset files: sprites, sprite atlases and materials. Their textures are asset references
/// resolved through the source's resolver.
/// </summary>
internal static class AssetJsonReader
{
    /// <summary><c>{"texture": asset, "rect": {...}, "pivot": {...}, "border": {"x","y","z","w"}, "pixelsPerUnit": 100}</c>.</summary>
    public static Sprite ReadSprite(AssetSource source)
    {
        using var document = Parse(source);
        return ReadSprite(document.RootElement, source, source.Name, "");
    }

    /// <summary><c>{"tag": "Icons", "sprites": [{"name": "Coin", ...sprite members}]}</c>.</summary>
    public static SpriteAtlas ReadAtlas(AssetSource source)
    {
        using var document = Parse(source);
        var root = Object(document.RootElement, source, "");
        string? tag = null;
        var sprites = new List<Sprite>();
        foreach (var p in root.EnumerateObject())
        {
            // A "sprites" member that is not an array falls through to the final else and is
            // reported like an unknown member.
            if (p.NameEquals("tag")) tag = Value<string>(p.Value, source, "tag");
            else if (p.NameEquals("sprites") && p.Value.ValueKind == JsonValueKind.Array)
            {
                var i = 0;
                foreach (var s in p.Value.EnumerateArray())
                {
                    // The path counts from zero, so a bad rect in the third sprite is reported as
                    // "sprites[2].rect".
                    var at = $"sprites[{i++}]";
                    // The name is taken before the sprite is read because an atlas sprite has no
                    // file name to fall back on.
                    var name = Object(s, source, at).TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String
                        ? n.GetString()! : throw Fail(source, at + ".name", "a sprite of an atlas needs a \"name\" text");
                    sprites.Add(ReadSprite(s, source, name, at + "."));
                }
            }
            else throw Fail(source, p.Name, "an atlas has a \"tag\" text and a \"sprites\" array");
        }
        try
        {
            // Without a tag the atlas takes the asset's name as its tag.
            return new SpriteAtlas(tag ?? source.Name, sprites, source.Name);
        }
        catch (ArgumentException e)
        {
            // Callers of the asset loaders expect bad data as InvalidDataException, so the
            // constructor's argument errors are translated.
            throw new InvalidDataException($"Sprite atlas '{source.Name}': {e.Message}", e);
        }
    }

    /// <summary><c>{"shader": "UI/Default", "floats": {"_Glow": 1}, "colors": {"_Color": {...}}, "textures": {"_MainTex": asset}}</c>.</summary>
    public static Material ReadMaterial(AssetSource source)
    {
        using var document = Parse(source);
        var root = Object(document.RootElement, source, "");
        // The constructor needs the shader, so it is looked up ahead of the loop; the member may
        // then stand anywhere in the file, and the loop skips it.
        var shader = root.TryGetProperty("shader", out var s) && s.ValueKind == JsonValueKind.String ? s.GetString()! : throw Fail(source, "shader", "a material needs a \"shader\" text");
        var material = new Material(shader, source.Name);
        foreach (var p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                case "shader": break;
                case "floats":
                    foreach (var f in Object(p.Value, source, "floats").EnumerateObject()) material.SetFloat(f.Name, Value<float>(f.Value, source, $"floats.{f.Name}"));
                    break;
                case "colors":
                    foreach (var c in Object(p.Value, source, "colors").EnumerateObject()) material.SetColor(c.Name, Value<Color>(c.Value, source, $"colors.{c.Name}"));
                    break;
                case "textures":
                    // A JSON null is allowed here and sets the texture property to null.
                    foreach (var t in Object(p.Value, source, "textures").EnumerateObject()) material.SetTexture(t.Name, Texture(t.Value, source, $"textures.{t.Name}", nullable: true));
                    break;
                default: throw Fail(source, p.Name, "a material has shader, floats, colors and textures");
            }
        }
        return material;
    }

    /// <summary>
    /// The prefix is empty for a sprite file and "sprites[0]." style for an atlas entry; it ends in
    /// a dot so that member names can be appended directly.
    /// </summary>
    static Sprite ReadSprite(JsonElement e, AssetSource source, string name, string at)
    {
        Texture2D? texture = null;
        Rect? rect = null;
        Vector2 pivot = new(0.5f, 0.5f);
        Vector4 border = default;
        var pixelsPerUnit = 100f;
        foreach (var p in Object(e, source, at).EnumerateObject())
        {
            var member = at + p.Name;
            switch (p.Name)
            {
                // Accepted but not read: the caller has already chosen the name, which for a
                // sprite file is the asset's own.
                case "name": break;
                case "texture": texture = Texture(p.Value, source, member, nullable: false); break;
                case "rect": rect = Value<Rect>(p.Value, source, member); break;
                case "pivot": pivot = Value<Vector2>(p.Value, source, member); break;
                case "border": border = Value<Vector4>(p.Value, source, member); break;
                case "pixelsPerUnit": pixelsPerUnit = Value<float>(p.Value, source, member); break;
                default: throw Fail(source, member, "a sprite has name, texture, rect, pivot, border and pixelsPerUnit");
            }
        }
        // Checked after the loop since members come in any order; the default rect below also
        // needs the texture's size, so a 64 by 32 texture gives (0, 0, 64, 32).
        if (texture is null) throw Fail(source, at + "texture", "a sprite needs a \"texture\"");
        try
        {
            return Sprite.Create(texture, rect ?? new Rect(0, 0, texture.width, texture.height), pivot, pixelsPerUnit, border, name);
        }
        catch (ArgumentException ex)
        {
            throw new InvalidDataException($"Asset '{source.Name}': {ex.Message}", ex);
        }
    }

    /// <summary>
    /// Returns null only for a JSON null with nullable set; a reference that resolves to nothing
    /// throws with the resolver's error text.
    /// </summary>
    static Texture2D? Texture(JsonElement e, AssetSource source, string member, bool nullable)
    {
        if (e.ValueKind == JsonValueKind.Null && nullable) return null;
        if (!AssetReferenceJson.IsAssetReference(e)) throw Fail(source, member, "expected an asset reference {\"asset\": \"Bundle/Path\", \"name\": \"Asset\"}");
        return (Texture2D?)AssetReferenceJson.Read(e, typeof(Texture2D), source.Assets, out _, out var error) ?? throw Fail(source, member, error!);
    }

    static JsonDocument Parse(AssetSource source)
    {
        try
        {
            return JsonDocument.Parse(source.Bytes, EngineJson.DocumentOptions);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Asset '{source.Name}' is not valid JSON: {e.Message}", e);
        }
    }

    /// <summary>
    /// The prefix's closing dot is trimmed for the message, so "sprites[2]." is shown as
    /// "sprites[2]".
    /// </summary>
    static JsonElement Object(JsonElement e, AssetSource source, string at) =>
        e.ValueKind == JsonValueKind.Object ? e : throw Fail(source, at.TrimEnd('.'), "expected a JSON object");

    /// <summary>
    /// Converts with the engine's shared JSON options. The null check matters for reference types
    /// such as the tag's string; its exception is not a JsonException, so the catch below leaves it
    /// alone.
    /// </summary>
    static T Value<T>(JsonElement e, AssetSource source, string member)
    {
        try
        {
            return e.Deserialize<T>(EngineJson.Options) ?? throw Fail(source, member, $"expected {typeof(T).Name}, got null");
        }
        catch (JsonException ex)
        {
            throw Fail(source, member, $"a value of the wrong type: expected {typeof(T).Name} ({ex.Message})");
        }
    }

    /// <summary>
    /// Returns the exception for the caller to throw, which lets it stand in a ?? or ?: expression.
    /// An empty member means the document root and is left out of the text; the closing full stop
    /// is added here, so reasons come without one.
    /// </summary>
    static InvalidDataException Fail(AssetSource source, string member, string reason) =>
        new(member.Length == 0 ? $"Asset '{source.Name}': {reason}." : $"Asset '{source.Name}', member '{member}': {reason}.");
}
