/*
 * Compile switches on the kind of a SourceItem and fills one BuiltBundle in memory, which the
 * caller gets complete or not at all, since bad input throws. Most kinds store the source bytes
 * unchanged, some of them after a check; models are converted to the engine's mesh format, and
 * atlas members are decoded, placed by AtlasPacker and encoded again as one PNG page. Sprites and
 * atlases also get a JSON document whose rects and texture reference tie them to the PNG in the
 * same bundle. Apart from the shared serializer options, nothing is kept between calls.
 */
using System.Text.Json;
using StbImageSharp;
using StbImageWriteSharp;
using Tarn.Engine;
using Tarn.Engine.Bundles;
using Tarn.Engine.Serialization;

namespace Tarn.Content.Building;

/// <summary>Turns one source item into the assets and entries of its bundle; throws <see cref="InvalidDataException"/> on bad input.</summary>
internal static class BundleCompiler
{
    /// <summary>
    /// Copied from the engine's options so that documents written here follow the same
    /// serialization rules, while turning indentation off leaves the shared instance untouched.
    /// </summary>
    static readonly JsonSerializerOptions DocumentWriteOptions = new(EngineJson.Options) { WriteIndented = false };

    /// <summary>The asset names a source item's bundle will hold, known before anything is compiled.</summary>
    public static IEnumerable<string> AssetNamesOf(SourceItem item) => item.Kind == SourceKind.Atlas
        ? [item.AssetName, .. item.AtlasMembers.Select(m => Path.GetFileNameWithoutExtension(m))] // sprites are named inside the atlas
        : [item.AssetName];

    /// <summary>
    /// An entry is named by the asset name plus an extension, so two assets of one item can share a
    /// name and still have separate entries, as a sprite and its texture do.
    /// </summary>
    public static BuiltBundle Compile(SourceItem item)
    {
        var bundle = new BuiltBundle(item.BundleName);
        var name = item.AssetName;
        var extension = Path.GetExtension(item.RelativePath);
        switch (item.Kind)
        {
            case SourceKind.Template:
                AddJsonWithReferences(bundle, name, Kind<ObjectTemplate>(), name + ".prefab", item.ReadBytes(), "template");
                break;
            case SourceKind.Scene:
                AddJsonWithReferences(bundle, name, Kind<SceneAsset>(), name + ".scn", item.ReadBytes(), "scene");
                break;
            case SourceKind.Material:
                var material = item.ReadBytes();
                AddJsonWithReferences(bundle, name, Kind<Material>(), name + ".mat", material, "material");
                break;
            case SourceKind.Texture:
                var png = item.ReadBytes();
                // Called only for its check: a file that is not a PNG throws here, and the size is
                // dropped. The entry is stored uncompressed because PNG data is already deflated.
                ImageSize(png);
                bundle.Add(name, Kind<Texture2D>(), name + ".png", png, compress: false);
                break;
            case SourceKind.Sprite:
                CompileSprite(bundle, item, name);
                break;
            case SourceKind.Atlas:
                CompileAtlas(bundle, item, name);
                break;
            case SourceKind.Font:
                var font = item.ReadBytes();
                if (!IsFontFile(font)) throw new InvalidDataException("it is not a TrueType or OpenType font file");
                // The extension is lowered here, so a source ending in ".TTF" gives an entry
                // ending in ".ttf"; text and skeleton entries keep the extension as the source
                // spells it.
                bundle.Add(name, Kind<Font>(), name + extension.ToLowerInvariant(), font);
                break;
            case SourceKind.Audio:
                var wav = item.ReadBytes();
                // The parsed clip is thrown away: parsing serves to reject a malformed file during
                // the build, and the bytes as read are what the bundle stores.
                try { AudioClip.FromWav(wav, name); }
                catch (InvalidDataException e) { throw new InvalidDataException(e.Message, e); }
                bundle.Add(name, Kind<AudioClip>(), name + ".wav", wav);
                break;
            case SourceKind.Text:
                bundle.Add(name, Kind<TextAsset>(), name + extension, item.ReadBytes());
                break;
            case SourceKind.Model:
                // ModelImporter loads from a path because a ".gltf" may point to buffers in
                // neighbouring files. Generated sources carry only bytes and have no FullPath, so
                // they stop here.
                if (item.FullPath is null) throw new InvalidDataException("a model must be a file, not a generated source");
                var mesh = ModelImporter.Import(item.FullPath, name);
                bundle.Add(name, Kind<Engine.Meshes.Mesh>(), name + Engine.Meshes.MeshFormat.Extension, Engine.Meshes.MeshFormat.Write(mesh));
                break;
            case SourceKind.Skeleton:
                bundle.Add(name, Kind<SkeletonData>(), name + extension, item.ReadBytes());
                break;
            default:
                throw new InvalidOperationException($"Unhandled source kind {item.Kind}.");
        }
        return bundle;
    }

    static void AddJsonWithReferences(BuiltBundle bundle, string name, string kind, string entry, byte[] json, string what)
    {
        try
        {
            // Parsing comes before Add, so invalid JSON throws before the asset is listed. The
            // bytes stored are the ones read, not a re-serialized form.
            bundle.References.AddRange(AssetReferences.Find(json));
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"the {what} is not valid JSON: {e.Message}", e);
        }
        bundle.Add(name, kind, entry, json);
    }

    static void CompileSprite(BuiltBundle bundle, SourceItem item, string name)
    {
        var png = item.ReadBytes();
        var (width, height) = ImageSize(png);
        // ContentSource gives an item the Sprite kind only when it found the sidecar, so
        // SidecarPath is set here.
        var settings = ReadSettings(item.SidecarPath!);
        if (settings.Problem(width, height) is { } problem) throw new InvalidDataException($"sprite settings {Path.GetFileName(item.SidecarPath)}: {problem}");
        bundle.Add(name, Kind<Texture2D>(), name + ".png", png, compress: false);
        // The rect covers the whole image. The null leaves "name" out of the document; atlas
        // sprites do carry one, because they share a single document.
        bundle.Add(name, Kind<Sprite>(), name + ".sprite", Json(SpriteDocument(null, item.RelativePath, name, new Rect(0, 0, width, height), settings)));
    }

    static void CompileAtlas(BuiltBundle bundle, SourceItem item, string atlasName)
    {
        var images = new List<(string Name, Texture2D Image, SpriteSettings Settings)>();
        foreach (var member in item.AtlasMembers)
        {
            var spriteName = Path.GetFileNameWithoutExtension(member);
            Texture2D image;
            try { image = Texture2D.Decode(File.ReadAllBytes(member), spriteName); }
            catch (InvalidDataException e) { throw new InvalidDataException($"sprite {Path.GetFileName(member)}: {e.Message}", e); }
            var sidecar = member + ContentLayout.SpriteSidecarSuffix;
            // Settings are optional for an atlas member, unlike a sprite of its own, where the
            // sidecar is what makes it a sprite.
            var settings = File.Exists(sidecar) ? ReadSettings(sidecar) : SpriteSettings.Default;
            if (settings.Problem(image.width, image.height) is { } problem) throw new InvalidDataException($"sprite settings {Path.GetFileName(sidecar)}: {problem}");
            images.Add((spriteName, image, settings));
        }
        // Placements come back in input order, so placements[i] belongs to images[i] although the
        // packer sorts by height. Pack throws above 8192 pixels a side, which limits the page
        // buffer to 8192 * 8192 * 4 = 268,435,456 bytes, within the range of int.
        var (pageWidth, pageHeight, placements) = AtlasPacker.Pack([.. images.Select(i => (i.Image.width, i.Image.height))]);
        var page = new byte[pageWidth * pageHeight * 4];
        for (var i = 0; i < images.Count; i++)
        {
            var image = images[i].Image;
            var p = placements[i];
            // Sprite and page rows differ in length, so each row is copied to its own offset, at
            // four bytes a pixel. On a page 256 wide, row 1 of a sprite at X 10, Top 4 starts at
            // ((4 + 1) * 256 + 10) * 4 = 5160. Bytes that no sprite covers stay zero, which makes
            // the padding transparent.
            for (var row = 0; row < image.height; row++)
                Buffer.BlockCopy(image.Pixels, row * image.width * 4, page, ((p.Top + row) * pageWidth + p.X) * 4, image.width * 4);
        }
        bundle.Add(atlasName, Kind<Texture2D>(), atlasName + ".png", EncodePng(page, pageWidth, pageHeight), compress: false);
        var sprites = new List<Dictionary<string, object?>>(images.Count);
        for (var i = 0; i < images.Count; i++)
        {
            var p = placements[i];
            // The packer counts from the top, so the y of the lower edge is derived: on a page 256
            // high, a sprite at Top 10 with height 50 gets 256 - 10 - 50 = 196.
            var rect = new Rect(p.X, pageHeight - p.Top - p.Height, p.Width, p.Height); // y up from the page's bottom
            sprites.Add(SpriteDocument(images[i].Name, item.RelativePath, atlasName, rect, images[i].Settings));
        }
        var atlas = new Dictionary<string, object?> { ["tag"] = atlasName, ["sprites"] = sprites };
        bundle.Add(atlasName, Kind<SpriteAtlas>(), atlasName + ".spriteatlas", Json(atlas));
    }

    /// <summary>A sprite in the engine's sprite format, its texture referenced inside its own bundle.</summary>
    static Dictionary<string, object?> SpriteDocument(string? name, string ownBundlePath, string textureName, Rect rect, SpriteSettings settings)
    {
        var document = new Dictionary<string, object?>();
        if (name is not null) document["name"] = name;
        // This has the "asset" and "name" form that AssetReferences looks for, but it points into
        // the bundle being built and is not added to bundle.References.
        document["texture"] = new Dictionary<string, string> { ["asset"] = ownBundlePath, ["name"] = textureName };
        document["rect"] = rect;
        document["pivot"] = settings.Pivot;
        document["border"] = settings.Border;
        document["pixelsPerUnit"] = settings.PixelsPerUnit;
        return document;
    }

    static byte[] Json(object document) => JsonSerializer.SerializeToUtf8Bytes(document, DocumentWriteOptions);

    static string Kind<T>() where T : EngineObject => BundleAssetTypes.NameOf(typeof(T));

    static SpriteSettings ReadSettings(string path)
    {
        try { return SpriteSettings.Read(path); }
        catch (JsonException e) { throw new InvalidDataException($"sprite settings {Path.GetFileName(path)} cannot be read: {e.Message}", e); }
    }

    static (int Width, int Height) ImageSize(byte[] png)
    {
        ImageInfo? info;
        try
        {
            using var stream = new MemoryStream(png, writable: false);
            info = ImageInfo.FromStream(stream);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or EndOfStreamException)
        {
            info = null;
        }
        // The image reader also understands other formats, such as JPEG, so a readable header is
        // not enough and the leading bytes must be PNG's too. The length test precedes the
        // indexing, so a very short array is refused rather than read out of range.
        if (info is not { } i || png.Length < 8 || png[0] != 0x89 || png[1] != (byte)'P') throw new InvalidDataException("it is not a PNG image");
        return (i.Width, i.Height);
    }

    static byte[] EncodePng(byte[] rgba, int width, int height)
    {
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    /// <summary>
    /// Compares the first four bytes with the font signatures: 0x00010000 and "true" for TrueType,
    /// "OTTO" for OpenType with CFF outlines, "ttcf" for a collection. The length test runs first,
    /// so the slices stay in range; the rest of the font is not parsed.
    /// </summary>
    static bool IsFontFile(byte[] data) => data.Length >= 12 && (
        data.AsSpan(0, 4).SequenceEqual((ReadOnlySpan<byte>)[0, 1, 0, 0]) || data.AsSpan(0, 4).SequenceEqual("OTTO"u8)
        || data.AsSpan(0, 4).SequenceEqual("true"u8) || data.AsSpan(0, 4).SequenceEqual("ttcf"u8));
}
