using Tarn.Engine;
using Tarn.Engine.Text;

namespace Tarn.Player.Resources;

/// <summary>
/// The fonts the player ships: DejaVu Sans for Latin text, its bold cut, and Droid Sans Fallback for the CJK
/// characters the Latin font lacks (the update screen's texts are Chinese).
/// </summary>
public sealed record PlayerFonts(Font Regular, Font Bold, Font CjkFallback)
{
    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";
    public const string CjkFallbackFile = "DroidSansFallbackFull.ttf";

    /// <summary>Loads the fonts from the packaged fonts folder and makes the CJK font the world's fallback.</summary>
    /// <exception cref="FileNotFoundException">A font file is missing from the folder.</exception>
    public static PlayerFonts Load(World world, string fontsFolder)
    {
        var fonts = new PlayerFonts(Read(fontsFolder, RegularFile), Read(fontsFolder, BoldFile), Read(fontsFolder, CjkFallbackFile));
        var fallbacks = TextSystem.Of(world).FallbackFonts;
        if (!fallbacks.Contains(fonts.CjkFallback)) fallbacks.Add(fonts.CjkFallback);
        return fonts;
    }

    static Font Read(string folder, string file)
    {
        var path = Path.Combine(folder, file);
        if (!File.Exists(path)) throw new FileNotFoundException($"The packaged font '{path}' is missing.", path);
        return Font.FromFile(path);
    }
}
