using System.Globalization;

/// <summary>One row of a bundle file list: a file, its digest and size, where it loads from and since which version.</summary>
public sealed class ABResFile
{
    public string File = string.Empty;
    public string MD5 = string.Empty;
    public ulong Size;
    public bool isStreaming;
    public int Version;

    /// <summary>The patch this download takes instead of the whole file, when the installed copy is its base; none for the whole file.</summary>
    internal Tarn.Engine.Bundles.BundlePatchEntry? Patch;

    /// <summary>Where the installed copy a patch starts from is when it is a packaged one; none for a downloaded one (the live set's).</summary>
    internal string? PatchBase;

    /// <summary>The bytes this row's download takes: the patch's, or the whole file's.</summary>
    internal ulong DownloadSize => Patch is { } patch ? (ulong)patch.Size : Size;

    /// <summary>The five-field row text the stored list is written with.</summary>
    public string GetFileString() =>
        File + "|" + MD5 + "|" + Size.ToString(CultureInfo.InvariantCulture) + "|" + (isStreaming ? "True" : "False") + "|" + Version.ToString(CultureInfo.InvariantCulture);

    public override string ToString() => GetFileString();
}
