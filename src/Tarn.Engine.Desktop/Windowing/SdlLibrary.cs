using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;

namespace Tarn.Engine.Desktop.Windowing;

/// <summary>The window library (SDL) the backend already loaded, for the few functions MonoGame does not wrap.</summary>
internal static class SdlLibrary
{
    static readonly string[] LibraryNames = ["libSDL2-2.0.so.0", "SDL2", "libSDL2-2.0.0.dylib", "SDL2.dll"];

    static IntPtr handle;
    static bool loaded;

    /// <summary>The address of an exported function, or false when the library or the function is missing.</summary>
    public static bool TryGetExport(string name, out IntPtr address)
    {
        address = IntPtr.Zero;
        if (!loaded)
        {
            loaded = true;
            foreach (var library in LibraryNames)
                if (NativeLibrary.TryLoad(library, typeof(Game).Assembly, DllImportSearchPath.SafeDirectories | DllImportSearchPath.AssemblyDirectory, out handle)) break;
        }
        return handle != IntPtr.Zero && NativeLibrary.TryGetExport(handle, name, out address);
    }
}
