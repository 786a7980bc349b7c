using System.Globalization;
using System.Text.Json.Serialization;

/// <summary>
/// The content check and cipher settings of a deployment, read from the player's settings file (the same JSON file
/// as <see cref="AppServerSettings"/>, which holds the content public key; other keys ignored): the development
/// switch that turns the bundle list's signature check off, the two values of the DES helpers, and the body limits
/// of the update road's requests.
/// </summary>
public sealed class AppContentSettings
{
    /// <summary>
    /// Whether a remote bundle list must carry a valid detached signature. Switching it off is honoured only in the
    /// player's development mode, never in a normal start.
    /// </summary>
    public bool VerifyContentSignature { get; init; } = true;

    /// <summary>The 8-byte DES initialisation vector as 16 hexadecimal digits; none leaves the DES helpers unconfigured.</summary>
    public string? DesInitialisationVector { get; init; }

    /// <summary>The number the DES helpers add to a caller's key number.</summary>
    public int DesKeyAddend { get; init; }

    /// <summary>The largest version service answer accepted, in bytes; a longer body fails the request.</summary>
    public long VersionAnswerMaxBytes { get; init; } = 64 * 1024;

    /// <summary>The largest remote bundle list ("ABFiles.txt") accepted, in bytes.</summary>
    public long BundleListMaxBytes { get; init; } = 8 * 1024 * 1024;

    /// <summary>The largest installer download accepted, in bytes.</summary>
    public long InstallerMaxBytes { get; init; } = 1024L * 1024 * 1024;

    /// <summary>Reads the settings file; a missing key keeps its default, a malformed file or value is an error naming the file.</summary>
    public static AppContentSettings Load(string path)
        => SettingsFile.Load<FileModel, AppContentSettings>(path, SettingsJson.Default, static model => new AppContentSettings
        {
            VerifyContentSignature = model?.VerifyContentSignature ?? true,
            DesInitialisationVector = model?.DesInitialisationVector,
            DesKeyAddend = model?.DesKeyAddend ?? 0,
            VersionAnswerMaxBytes = model?.VersionAnswerMaxBytes ?? 64 * 1024,
            BundleListMaxBytes = model?.BundleListMaxBytes ?? 8 * 1024 * 1024,
            InstallerMaxBytes = model?.InstallerMaxBytes ?? 1024L * 1024 * 1024,
        }, static s => s.Validate());

    public void Validate()
    {
        _ = InitialisationVectorBytes();
        foreach (var (name, value) in new[] { (nameof(VersionAnswerMaxBytes), VersionAnswerMaxBytes), (nameof(BundleListMaxBytes), BundleListMaxBytes), (nameof(InstallerMaxBytes), InstallerMaxBytes) })
            if (value < 1) throw new ArgumentException($"{name} must be a positive number of bytes, not {value}.", name);
    }

    /// <summary>The initialisation vector's bytes, or null when none is set.</summary>
    public byte[]? InitialisationVectorBytes()
    {
        if (DesInitialisationVector is null) return null;
        if (DesInitialisationVector.Length != 16 || !DesInitialisationVector.All(Uri.IsHexDigit))
            throw new ArgumentException($"{nameof(DesInitialisationVector)} must be 16 hexadecimal digits (8 bytes), not '{DesInitialisationVector}'.", nameof(DesInitialisationVector));
        return Convert.FromHexString(DesInitialisationVector);
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "signature check {0}, DES {1}", VerifyContentSignature ? "on" : "off",
        DesInitialisationVector is null ? "unconfigured" : "configured");

    internal sealed class FileModel
    {
        [JsonPropertyName("VerifyContentSignature")] public bool? VerifyContentSignature { get; set; }
        [JsonPropertyName("DesInitialisationVector")] public string? DesInitialisationVector { get; set; }
        [JsonPropertyName("DesKeyAddend")] public int? DesKeyAddend { get; set; }
        [JsonPropertyName("VersionAnswerMaxBytes")] public long? VersionAnswerMaxBytes { get; set; }
        [JsonPropertyName("BundleListMaxBytes")] public long? BundleListMaxBytes { get; set; }
        [JsonPropertyName("InstallerMaxBytes")] public long? InstallerMaxBytes { get; set; }
    }
}
