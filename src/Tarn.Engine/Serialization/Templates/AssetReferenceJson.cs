/*
 * Turns asset references in JSON into engine assets and back. Read resolves a bundle reference
 * through the resolver and notes the address it came from, or hands an atlas reference to
 * ReadLateBoundSprite, which makes a sprite that is bound later. The faults they detect come back
 * as a null result with a reason, so the caller can add the object and field. The noted addresses
 * sit in one static table, which TryGetAddress asks before the resolver when Write needs an
 * address.
 */
using System.Runtime.CompilerServices;
using System.Text.Json;
using Tarn.Engine.Logging;

namespace Tarn.Engine.Serialization.Templates;

/// <summary>
/// Reads and writes <c>{"asset": "Bundle/Path", "name": "Asset"}</c>. Assets resolved while reading remember their
/// address, so a tree built from a template writes the same references back.
/// </summary>
internal static class AssetReferenceJson
{
    /// <summary>
    /// Entries go by object identity and hold the asset weakly, so noting an address does not keep
    /// an unused asset alive. The table takes only reference types as values, hence the box.
    /// </summary>
    static readonly ConditionalWeakTable<EngineObject, StrongBox<AssetAddress>> addresses = new();

    /// <summary>
    /// Whether the element is an asset reference object: <c>{"asset": ..., "name": ...}</c>, or a sprite of an atlas that is
    /// bound when first shown, <c>{"atlas": "Tag", "name": "Sprite"}</c>.
    /// </summary>
    public static bool IsAssetReference(JsonElement element) =>
        element.ValueKind == JsonValueKind.Object && (element.TryGetProperty("asset", out _) || element.TryGetProperty("atlas", out _));

    /// <summary>Resolves the reference; returns the asset or a reason it failed.</summary>
    public static EngineObject? Read(JsonElement element, Type expectedType, IAssetResolver? resolver, out AssetAddress address, out string? error)
    {
        address = default;
        // The address stays default for an atlas sprite, which has no bundle; Write deals with
        // such sprites before it looks at an address.
        if (element.TryGetProperty("atlas", out _)) return ReadLateBoundSprite(element, expectedType, resolver, out error);
        string? bundle = null, name = null;
        foreach (var p in element.EnumerateObject())
        {
            // A known key whose value is not text also ends in the last branch, so {"name": 5} is
            // refused like an unknown key.
            if (p.NameEquals("asset") && p.Value.ValueKind == JsonValueKind.String) bundle = p.Value.GetString();
            else if (p.NameEquals("name") && p.Value.ValueKind == JsonValueKind.String) name = p.Value.GetString();
            else { error = $"an asset reference has only \"asset\" and \"name\" texts; '{p.Name}' is not one"; return null; }
        }
        if (string.IsNullOrEmpty(bundle)) { error = "an asset reference needs an \"asset\" bundle path"; return null; }
        // A missing name becomes the last segment of the bundle path: "UI/Icons" gives "Icons".
        // Without a slash LastIndexOf returns -1, so the slice starts at 0 and gives the whole
        // path.
        name ??= bundle[(bundle.LastIndexOf('/') + 1)..];
        address = new AssetAddress(bundle, name);
        if (resolver is null) { error = $"asset reference '{bundle}' / '{name}' cannot be resolved: no asset resolver was given"; return null; }
        var asset = resolver.Resolve(bundle, name, expectedType);
        if (asset is null) { error = resolver.WhyNotFound(bundle, name, expectedType) ?? $"dangling asset reference: bundle '{bundle}' has no asset '{name}'"; return null; }
        if (!expectedType.IsInstanceOfType(asset)) { error = $"a value of the wrong type: asset '{bundle}' / '{name}' is a {asset.GetType().Name}, the field holds {expectedType.Name}"; return null; }
        Remember(asset, address);
        error = null;
        return asset;
    }

    static Sprite? ReadLateBoundSprite(JsonElement element, Type expectedType, IAssetResolver? resolver, out string? error)
    {
        string? tag = null, name = null;
        foreach (var p in element.EnumerateObject())
        {
            if (p.NameEquals("atlas") && p.Value.ValueKind == JsonValueKind.String) tag = p.Value.GetString();
            else if (p.NameEquals("name") && p.Value.ValueKind == JsonValueKind.String) name = p.Value.GetString();
            else { error = $"an atlas sprite reference has only \"atlas\" and \"name\" texts; '{p.Name}' is not one"; return null; }
        }
        if (!expectedType.IsAssignableFrom(typeof(Sprite))) { error = $"a value of the wrong type: an atlas sprite reference is a Sprite, the field holds {expectedType.Name}"; return null; }
        if (string.IsNullOrEmpty(tag) || string.IsNullOrEmpty(name)) { error = "an atlas sprite reference needs an \"atlas\" tag and a sprite \"name\""; return null; }
        // Without a resolver this check is skipped and the sprite is made unverified, whereas a
        // bundle reference without a resolver fails.
        if (resolver?.WhyNoAtlasSprite(tag, name) is { } missing) { error = missing; return null; }
        error = null;
        return Sprite.LateBound(tag, name);
    }

    /// <summary>
    /// An asset noted twice keeps the later address.
    /// </summary>
    public static void Remember(EngineObject asset, AssetAddress address) => addresses.AddOrUpdate(asset, new StrongBox<AssetAddress>(address));

    public static bool TryGetAddress(EngineObject asset, IAssetResolver? resolver, out AssetAddress address)
    {
        if (addresses.TryGetValue(asset, out var box)) { address = box.Value; return true; }
        if (resolver is not null && resolver.TryGetAddress(asset, out address)) return true;
        address = default;
        return false;
    }

    public static void Write(Utf8JsonWriter writer, EngineObject asset, AssetAddress? known, IAssetResolver? resolver, string templateName)
    {
        // This test must come before the address lookup, or a late-bound sprite would be written
        // with a bundle address it does not have.
        if (asset is Sprite { IsLateBound: true } lateBound)
        {
            writer.WriteStartObject();
            writer.WriteString("atlas", lateBound.packingTag);
            writer.WriteString("name", lateBound.name);
            writer.WriteEndObject();
            return;
        }
        AssetAddress address;
        if (known is { } k) address = k;
        else if (!TryGetAddress(asset, resolver, out address))
        {
            // A missing address costs the reference, not the whole write. The null still has to be
            // written, because the caller's JSON expects a value at this position.
            EngineLog.Warning($"Template '{templateName}': asset '{asset.name}' ({asset.GetType().Name}) has no known bundle address and is written as null.");
            writer.WriteNullValue();
            return;
        }
        writer.WriteStartObject();
        writer.WriteString("asset", address.Bundle);
        writer.WriteString("name", address.Name);
        writer.WriteEndObject();
    }
}
