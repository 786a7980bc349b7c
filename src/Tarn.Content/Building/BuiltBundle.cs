using Tarn.Content.Output;
using Tarn.Engine.Bundles;

namespace Tarn.Content.Building;

/// <summary>The contents of one bundle before it is written: its assets with their entries, and its references.</summary>
internal sealed class BuiltBundle(string name)
{
    public string Name { get; } = name;

    public List<BundleTableAsset> Assets { get; } = [];

    public List<BundleWriter.Entry> Entries { get; } = [];

    public List<AssetReferences.Reference> References { get; } = [];

    public void Add(string assetName, string kind, string entry, byte[] data, bool compress = true)
    {
        Assets.Add(new BundleTableAsset { Name = assetName, Kind = kind, Entry = entry });
        Entries.Add(new BundleWriter.Entry(entry, data, compress));
    }
}
