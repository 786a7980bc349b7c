/*
 * Answers the game's Java call to install a package with a sheet on screen. The constructor builds
 * the widgets on the given overlay and binds the Java method to Show. Show has Describe read the
 * file's manifest, writes the result into the two labels and brings the panel up; the Close button
 * only hides it. Panel and labels are reused, so a new call overwrites the text of the one before.
 */
using System.Globalization;
using System.IO.Compression;
using System.Numerics;
using System.Text.Json;
using Tarn.Engine;
using Tarn.Engine.Logging;
using Tarn.Engine.Platform.Java;
using Tarn.Engine.UI;

namespace Tarn.Player.Sdk;

/// <summary>
/// The Android package installer as the desktop shows it: the class whose static "installAPK" the update hands a
/// downloaded installer to, answered with a sheet saying what would be installed (read from the package's manifest).
/// Nothing is installed on the desktop.
/// </summary>
internal sealed class InstallerSheet
{
    public const string ObjectName = "InstallerSheet";

    readonly RectTransform panel;
    readonly Text package;
    readonly Text file;

    public InstallerSheet(SimulatorOverlay overlay)
    {
        panel = overlay.FullScreen(ObjectName, SimulatorOverlay.Scrim);
        var sheet = overlay.Box("Sheet", panel, -560, new Vector2(1000, 720), SimulatorOverlay.SheetColour);
        overlay.Label("Title", sheet, 250, new Vector2(900, 100), "Install this update?", 60, SimulatorOverlay.InkColour);
        package = overlay.Label("Package", sheet, 125, new Vector2(900, 110), "", 46, SimulatorOverlay.InkColour);
        file = overlay.Label("File", sheet, 10, new Vector2(900, 110), "", 32, SimulatorOverlay.NoteColour);
        overlay.Label("Note", sheet, -90, new Vector2(900, 80), "Simulated package installer: nothing is installed here", 32, SimulatorOverlay.NoteColour);
        overlay.Button("Close", sheet, new Vector2(0, -240), new Vector2(800, 130), "Close", SimulatorOverlay.PrimaryColour, Color.White,
            () => panel.gameObject.SetActive(false));
        // Only a single string argument yields a path; another count or type becomes null, which
        // Show answers with a JavaException.
        Java = new SimulatedJavaObject(VersionCheckMgr.InstallerClass).On(VersionCheckMgr.InstallerMethod, args => Show(args.Length == 1 ? args[0] as string : null));
    }

    /// <summary>The installer class's statics, for the Java bridge.</summary>
    public SimulatedJavaObject Java { get; }

    bool Show(string? path)
    {
        if (path is null) throw new JavaException($"java.lang.IllegalArgumentException: {VersionCheckMgr.InstallerMethod} takes the package file's path.");
        var (name, detail) = Describe(path);
        package.text = name;
        file.text = detail;
        panel.gameObject.SetActive(true);
        panel.SetAsLastSibling();
        EngineLog.Info($"SDK simulator: the package installer was handed '{path}': {name} ({detail.ReplaceLineEndings(" ")}); nothing is installed on the desktop.");
        // True even when Describe found no usable package: the sheet then shows the problem, and
        // only a null path fails the call.
        return true;
    }

    /// <summary>What the package says of itself, and its file; a file that is no package says so.</summary>
    internal static (string Name, string Detail) Describe(string path)
    {
        if (!File.Exists(path)) return ("No package file", path);
        // Taken before the archive is opened, so the failure text below can give the size too;
        // 1536 bytes reads "1.5 KB" in any culture.
        var size = string.Create(CultureInfo.InvariantCulture, $"{new FileInfo(path).Length / 1024.0:0.0} KB");
        try
        {
            using var archive = ZipFile.OpenRead(path);
            // A ZIP without the manifest throws into the catch below, and this message ends up in
            // the detail text.
            var entry = archive.GetEntry(InstallerPackage.ManifestEntry) ?? throw new InvalidDataException($"it has no {InstallerPackage.ManifestEntry}");
            using var stream = entry.Open();
            using var manifest = JsonDocument.Parse(stream);
            var root = manifest.RootElement;
            // A missing key or a JSON null leaves null for the fallback text, so a manifest with
            // only package "a.b" shows "a.b (no version)". A value that is not a string, or a root
            // that is not an object, throws InvalidOperationException, which is why the catch
            // lists it.
            var id = root.TryGetProperty(InstallerPackage.PackageKey, out var p) ? p.GetString() : null;
            var version = root.TryGetProperty(InstallerPackage.VersionKey, out var v) ? v.GetString() : null;
            return ($"{id ?? "unnamed package"} {version ?? "(no version)"}", $"{size} · {path}");
        }
        catch (Exception e) when (e is InvalidDataException or JsonException or IOException or InvalidOperationException)
        {
            return ("Not an installer package", $"{size} · {path}: {e.Message}");
        }
    }
}
