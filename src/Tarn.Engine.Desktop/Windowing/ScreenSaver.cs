using System.Runtime.InteropServices;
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
        if (!SdlLibrary.TryGetExport("SDL_DisableScreenSaver", out var disableAddress)
            || !SdlLibrary.TryGetExport("SDL_EnableScreenSaver", out var enableAddress)
            || !SdlLibrary.TryGetExport("SDL_IsScreenSaverEnabled", out var queryAddress))
            return false;
        disable = Marshal.GetDelegateForFunctionPointer<Switch>(disableAddress);
        enable = Marshal.GetDelegateForFunctionPointer<Switch>(enableAddress);
        isEnabled = Marshal.GetDelegateForFunctionPointer<Query>(queryAddress);
        return true;
    }
}
