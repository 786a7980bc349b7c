namespace Tarn.Content.Building;

/// <summary>One bundle to build: its source (a file, a generated file or an atlas folder) and the assets it will hold.</summary>
internal sealed class SourceItem
{
    public required SourceKind Kind { get; init; }

    /// <summary>Path below the bundle root with "/" separators, case as on disk.</summary>
    public required string RelativePath { get; init; }

    /// <summary>The file on disk (the folder for an atlas); null for a generated source.</summary>
    public string? FullPath { get; init; }

    public byte[]? GeneratedData { get; init; }

    /// <summary>The sprite sidecar beside a PNG, or null.</summary>
    public string? SidecarPath { get; init; }

    /// <summary>Member PNG files of an atlas folder, sorted by name.</summary>
    public IReadOnlyList<string> AtlasMembers { get; init; } = [];

    public string BundleName => Engine.Bundles.BundleFormat.BundleNameOf(RelativePath);

    /// <summary>The asset name: the file name without its last extension.</summary>
    public string AssetName
    {
        get
        {
            var file = RelativePath[(RelativePath.LastIndexOf('/') + 1)..];
            var dot = file.LastIndexOf('.');
            return dot > 0 ? file[..dot] : file;
        }
    }

    public byte[] ReadBytes() => GeneratedData ?? File.ReadAllBytes(FullPath!);
}
