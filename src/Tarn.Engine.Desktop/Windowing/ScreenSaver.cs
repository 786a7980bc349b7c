using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Tarn.Engine.Logging;

namespace Tarn.Engine.Desktop.Windowing;

/// <summary>
/// Keeps the display awake while the screen's sleep timeout says never sleep, through the window library's screen
/// saver switch (SDL, which the window backend already loaded); any other value gives the decision back to the system.
/// </summary>
internal static class ScreenSaver
{
    delegate void Switch();

    delegate int Query();

    static readonly string[] LibraryNames = ["libSDL2-2.0.so.0", "SDL2", "libSDL2-2.0.0.dylib", "SDL2.dll"];

    static Switch? disable;
    static Switch? enable;
    static Query? isEnabled;
    static bool resolved;

    /// <summary>Applies the sleep timeout; logs what the system now does, or that it cannot be told.</summary>
    public static void Apply(int sleepTimeout)
    {
        if (!Resolve())
        {
            EngineLog.Warning("The screen saver cannot be switched here (no SDL screen saver functions); the system decides when the screen sleeps.");
            return;
        }
        if (sleepTimeout == SleepTimeout.NeverSleep) disable!();
        else enable!();
        EngineLog.Info(isEnabled!() == 0
            ? "Screen saver inhibited while the game runs (sleep timeout: never sleep)."
            : "Screen saver left to the system.");
    }

    static bool Resolve()
    {
        if (resolved) return disable is not null;
        resolved = true;
        var library = IntPtr.Zero;
        foreach (var name in LibraryNames)
            if (NativeLibrary.TryLoad(name, typeof(Game).Assembly, DllImportSearchPath.SafeDirectories | DllImportSearchPath.AssemblyDirectory, out library)) break;
        if (library == IntPtr.Zero) return false;
        if (!NativeLibrary.TryGetExport(library, "SDL_DisableScreenSaver", out var disableAddress)
            || !NativeLibrary.TryGetExport(library, "SDL_EnableScreenSaver", out var enableAddress)
            || !NativeLibrary.TryGetExport(library, "SDL_IsScreenSaverEnabled", out var queryAddress))
            return false;
        disable = Marshal.GetDelegateForFunctionPointer<Switch>(disableAddress);
        enable = Marshal.GetDelegateForFunctionPointer<Switch>(enableAddress);
        isEnabled = Marshal.GetDelegateForFunctionPointer<Query>(queryAddress);
        return true;
    }
}
