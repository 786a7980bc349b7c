namespace Tarn.Engine.Bundles;

/// <summary>
/// One type of asset a bundle can hold: its name in asset tables, the engine type it loads as, and how its entry
/// bytes become that object.
/// </summary>
/// <param name="Name">The type name written in asset tables ("texture", "template", ...).</param>
/// <param name="AssetType">The engine type a load by type matches against.</param>
/// <param name="Decode">Turns the entry's bytes into the asset; throws <see cref="InvalidDataException"/> on bad data.</param>
/// <param name="DecodeOffMainThread">
/// True when decoding touches nothing but its input and other bundle assets, so it may run on a background thread.
/// </param>
public sealed record BundleAssetKind(string Name, Type AssetType, Func<AssetDecodeContext, EngineObject> Decode, bool DecodeOffMainThread = true);
