namespace Tarn.Content;

/// <summary>Names of the content layout that the client relies on.</summary>
public static class ContentLayout
{
    /// <summary>The bundle file list written beside the bundles.</summary>
    public const string FileListName = "ABFiles.txt";

    /// <summary>The list row of the packed configuration database (a plain file, not a bundle).</summary>
    public const string ConfigFileName = "Config";

    /// <summary>Source path of the hot-fix assembly, a text asset.</summary>
    public const string HotFixAssemblyPath = "Data/HotFix/HotFix_Tarn.bytes";

    /// <summary>Source path of the hot-fix assembly's debug symbols, a text asset.</summary>
    public const string HotFixSymbolsPath = "Data/HotFix/HotFix_Tarn_pdb.bytes";

    /// <summary>The text asset, in the hot-fix assembly's own bundle, holding the signature text of exactly its bytes.</summary>
    public const string HotFixSignatureAssetName = "HotFix_Tarn_sig";

    /// <summary>The detached signature of the bundle file list, written beside it (not listed in it).</summary>
    public const string FileListSignatureName = FileListName + Tarn.Engine.Security.ContentSignature.FileSuffix;

    /// <summary>The top-level folder of the content source that holds the configuration tables (not bundled).</summary>
    public const string ConfigTablesFolder = "Config";

    /// <summary>Suffix of the sidecar file that makes a PNG a sprite ("Name.png" + this).</summary>
    public const string SpriteSidecarSuffix = ".json";

    /// <summary>Suffix of a folder whose PNG files are packed into one sprite atlas.</summary>
    public const string AtlasFolderSuffix = ".spriteatlas";
}
