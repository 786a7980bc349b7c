using Tarn.Engine;
using Tarn.Engine.Bundles;
using Tarn.Engine.Logging;
using Tarn.Engine.Security;

/// <summary>
/// The content signature check of the hot-fix assembly: its exact bytes must verify against the content public key
/// before anything loads them. Only development mode, reading the development output directory, may skip it, and
/// only when the player's settings allow unsigned code.
/// </summary>
internal static class HotFixSignature
{
    /// <summary>The text asset holding the signature, in the assembly's own bundle beside its bytes.</summary>
    public const string AssetName = AppSetting.HotFixName + "_sig";

    /// <summary>The list row of the bundle that carries the assembly and its signature.</summary>
    public static readonly string BundleFile = BundleFormat.BundleNameOf(AppSetting.HoxFixBundleDir + AppSetting.HotFixName + ".bytes");

    /// <summary>Checks the assembly inside a hot-fix bundle file's bytes, without opening the bundle for the game.</summary>
    /// <exception cref="InvalidBundleException">The bytes are no valid bundle.</exception>
    /// <exception cref="HotFixLoadException">The assembly or its signature is missing, or the signature does not verify.</exception>
    public static void CheckBundle(byte[] bundleBytes, string label)
    {
        var bundle = AssetBundle.ReadDetached(bundleBytes, label);
        try
        {
            var code = bundle.LoadAsset<TextAsset>(AppSetting.HotFixName)?.bytes ?? [];
            var signature = bundle.LoadAsset<TextAsset>(AssetName)?.bytes;
            Check(code, signature, fromDevelopmentDir: false);
        }
        finally
        {
            bundle.Unload(true);
        }
    }

    public static bool MaySkip(bool fromDevelopmentDir) =>
        fromDevelopmentDir && AppSetting.IsEditor && AppSetting.Environment.AllowUnsignedDevHotFix;

    /// <exception cref="HotFixLoadException">The bytes are empty, the signature is missing, no key is configured, or it does not verify.</exception>
    public static void Check(byte[] code, byte[]? signature, bool fromDevelopmentDir)
    {
        var name = AppSetting.HotFixName;
        if (code.Length == 0)
            throw new HotFixLoadException($"Hot-fix assembly '{name}' could not be read: its file or text asset is empty or missing.");
        if (MaySkip(fromDevelopmentDir))
        {
            EngineLog.Warning($"Hot-fix assembly '{name}' from the development directory runs without a signature check (AllowUnsignedDevHotFix).");
            return;
        }
        if (signature is not { Length: > 0 })
            throw new HotFixLoadException($"Hot-fix assembly '{name}' has no content signature ({Where(fromDevelopmentDir)}); unsigned code is not run.");
        if (string.IsNullOrWhiteSpace(AppSetting.ContentPublicKey))
            throw new HotFixLoadException($"Hot-fix assembly '{name}' cannot be verified: no content public key is configured (setting ContentPublicKey).");
        if (!ContentSignature.Verify(code, signature, AppSetting.ContentPublicKey))
            throw new HotFixLoadException($"Hot-fix assembly '{name}' has a content signature that does not match its bytes under the configured key; it is not run.");
    }

    static string Where(bool fromDevelopmentDir) => fromDevelopmentDir
        ? "file " + AppSetting.ILRCodeDir + AppSetting.HotFixName + ".dll" + ContentSignature.FileSuffix
        : "text asset " + AssetName + " in bundle path " + AppSetting.HoxFixBundleDir + AppSetting.HotFixName + ".bytes";
}
