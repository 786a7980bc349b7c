using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using StbImageWriteSharp;
using Tarn.Engine.Desktop.Windowing;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Tarn.Engine.Desktop.Capture;

/// <summary>
/// Saves a frame as a PNG file: the picture part of the back buffer (without the letterbox bars), at the window's
/// size, or a frame drawn at the device's own size into a render target.
/// </summary>
internal static class ScreenshotWriter
{
    public static void Save(GraphicsDevice device, PixelRect picture, string path)
    {
        if (picture.IsEmpty) throw new InvalidOperationException($"Cannot save a screenshot to '{path}': the window shows no picture.");
        var pixels = new XnaColor[picture.Width * picture.Height];
        device.GetBackBufferData<XnaColor>(new Rectangle(picture.X, picture.Y, picture.Width, picture.Height), pixels, 0, pixels.Length);
        Write(pixels, picture.Width, picture.Height, path);
    }

    public static void Save(RenderTarget2D frame, string path)
    {
        var pixels = new XnaColor[frame.Width * frame.Height];
        frame.GetData(pixels);
        Write(pixels, frame.Width, frame.Height, path);
    }

    static void Write(XnaColor[] pixels, int width, int height, string path)
    {
        var rgba = new byte[pixels.Length * 4];
        for (var i = 0; i < pixels.Length; i++)
        {
            rgba[i * 4] = pixels[i].R;
            rgba[i * 4 + 1] = pixels[i].G;
            rgba[i * 4 + 2] = pixels[i].B;
            // Blending leaves partial alpha in the frame; what the user sees is opaque.
            rgba[i * 4 + 3] = 255;
        }

        var full = Path.GetFullPath(path);
        EnsureFolder(Path.GetDirectoryName(full)!);
        var temporary = full + ".tmp";
        using (var stream = File.Create(temporary))
            new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, stream);
        File.Move(temporary, full, overwrite: true);
    }

    // Only the last folder level is made: a mistyped path must not leave a tree of folders somewhere unexpected.
    static void EnsureFolder(string folder)
    {
        if (Directory.Exists(folder)) return;
        if (!Directory.Exists(Path.GetDirectoryName(folder)))
            throw new DirectoryNotFoundException($"Neither the screenshot folder '{folder}' nor its parent exists; only the last folder level is created.");
        Directory.CreateDirectory(folder);
        Tarn.Engine.Logging.EngineLog.Info($"Created the screenshot folder '{folder}'.");
    }
}
