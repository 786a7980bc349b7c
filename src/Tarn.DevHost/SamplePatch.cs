namespace Tarn.DevHost;

/// <summary>
/// The sample game's published patch (samples/patch): the files of its next content release, laid over the sample
/// content for the set the embedded service publishes. It replaces the release banner, the release note and the
/// release-notes table, so the update downloads a texture bundle, a text bundle and the configuration database.
/// </summary>
public static class SamplePatch
{
    public const string DirectoryMetadataKey = "SamplePatchDirectory";
    public const string BannerBundle = "textures/release/banner.png.kessel";
    public const string NoteBundle = "data/release/note.txt.kessel";

    /// <summary>The patch folder of the repository the host was built from, or null when it is not there.</summary>
    public static string? DefaultDirectory() => ContentSets.BuiltFolder(DirectoryMetadataKey);
}
