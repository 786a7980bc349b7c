/*
 * Exchanges UTF-8 text with the desktop clipboard through three SDL functions bound at run time.
 * TryCreate binds all three or returns null, so an instance never lacks one of them. Each buffer
 * is freed by the side that allocated it: text from SDL through SDL_free, text going in through
 * the marshaller.
 */
using System.Runtime.InteropServices;
using Tarn.Engine.Platform;

namespace Tarn.Engine.Desktop.Windowing;

/// <summary>The desktop's clipboard through the window library, so text the game copies can be pasted elsewhere.</summary>
internal sealed class SdlClipboard : IClipboard
{
    /// <summary>
    /// SDL exports use the C calling convention, which is not the delegate default on 32-bit
    /// Windows.
    /// </summary>
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate int SetTextPointer(IntPtr utf8);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate IntPtr GetTextPointer();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate void Free(IntPtr memory);

    readonly SetTextPointer set;
    readonly GetTextPointer get;
    readonly Free free;

    SdlClipboard(SetTextPointer set, GetTextPointer get, Free free)
    {
        this.set = set;
        this.get = get;
        this.free = free;
    }

    /// <summary>The clipboard, or null when the window library offers none.</summary>
    public static SdlClipboard? TryCreate()
    {
        if (!SdlLibrary.TryGetExport("SDL_SetClipboardText", out var setAddress)
            || !SdlLibrary.TryGetExport("SDL_GetClipboardText", out var getAddress)
            || !SdlLibrary.TryGetExport("SDL_free", out var freeAddress))
            return null;
        return new SdlClipboard(Marshal.GetDelegateForFunctionPointer<SetTextPointer>(setAddress),
            Marshal.GetDelegateForFunctionPointer<GetTextPointer>(getAddress),
            Marshal.GetDelegateForFunctionPointer<Free>(freeAddress));
    }

    public string GetText()
    {
        // The returned buffer belongs to the caller, so the finally block hands it back even when
        // decoding throws.
        var text = get();
        if (text == IntPtr.Zero) return "";
        try
        {
            return Marshal.PtrToStringUTF8(text) ?? "";
        }
        finally
        {
            free(text);
        }
    }

    public void SetText(string text)
    {
        var utf8 = Marshal.StringToCoTaskMemUTF8(text);
        try
        {
            // SDL reports failure with a nonzero result; it is logged, not thrown, so a refused
            // copy does not stop the game.
            if (set(utf8) != 0) Logging.EngineLog.Warning("The desktop clipboard refused the text.");
        }
        finally
        {
            Marshal.FreeCoTaskMem(utf8);
        }
    }
}
