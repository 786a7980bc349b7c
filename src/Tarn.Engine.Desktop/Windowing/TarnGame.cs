/*
 * Runs the world inside a MonoGame window. Initialize sizes the window, has the base class load
 * the renderer, computes the screen mapping and hooks up the process-wide services that
 * UnloadContent later releases. Each frame then goes through Update (wait, time, input, step),
 * Draw (picture, screenshots, work time) and EndDraw (present). Input and drawing share one
 * mapping, recomputed on every usable resize, so the pointer and the picture agree. The world's
 * quit request leads to Exit, and closing the window leads back to the world's Quit.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Tarn.Engine.Desktop.Capture;
using Tarn.Engine.Desktop.Hosting;
using Tarn.Engine.Desktop.Input;
using Tarn.Engine.Desktop.Rendering;
using Tarn.Engine.Diagnostics;
using Tarn.Engine.Logging;
using Tarn.Engine.Meshes;
using Tarn.Engine.Platform;
using Tarn.Engine.Rendering;
using XnaGameTime = Microsoft.Xna.Framework.GameTime;

namespace Tarn.Engine.Desktop.Windowing;

/// <summary>
/// The window: steps the world once per frame with the real elapsed time (variable step, clamped by the world),
/// draws its draw list letterboxed into the client area, feeds input, focus and close into it, and ends when the
/// world quits.
/// </summary>
internal sealed class TarnGame : Game
{
    readonly World world;
    readonly RunSettings settings;
    readonly GraphicsDeviceManager graphics;
    readonly DesktopInputMapper inputMapper = new();
    readonly FrameTimer timer = new();
    DrawListRenderer? renderer;
    ScreenMapping mapping;
    /// <summary>
    /// Target time between frame starts, 1 / FramesPerSecond seconds.
    /// </summary>
    readonly TimeSpan frameSlot;
    bool screenshotTaken;
    IClipboard? processClipboard;

    public TarnGame(World world, RunSettings settings)
    {
        this.world = world;
        this.settings = settings;
        frameSlot = TimeSpan.FromSeconds(1 / settings.FramesPerSecond);
        graphics = new GraphicsDeviceManager(this)
        {
            SynchronizeWithVerticalRetrace = true,
            PreferMultiSampling = false,
            PreferredDepthStencilFormat = DepthFormat.Depth24,
        };
        // With a fixed step MonoGame may run several Updates before one Draw, which would break
        // the pairing of BeginFrame and Tick here with WorkDone and EndFrame later.
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = settings.WindowTitle;
    }

    /// <summary>Set when the screenshot could not be written; the run loop reports it.</summary>
    public Exception? ScreenshotFailure { get; private set; }

    public RunSummary Summary => timer.Summary();

    protected override void Initialize()
    {
        var display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        var (width, height) = WindowFit.InitialSize(world.Screen.Width, world.Screen.Height, display.Width, display.Height);
        graphics.PreferredBackBufferWidth = width;
        graphics.PreferredBackBufferHeight = height;
        graphics.ApplyChanges();
        Window.ClientSizeChanged += OnClientSizeChanged;
        // The base call runs LoadContent, so the renderer exists from here on.
        base.Initialize();
        UpdateMapping();
        // The event reports later changes only, so the current value is applied once by hand.
        ScreenSaver.Apply(world.Screen.SleepTimeout);
        world.Screen.SleepTimeoutChanged += OnSleepTimeoutChanged;
        // While the window is open, copied text goes to the desktop's clipboard.
        if (SdlClipboard.TryCreate() is { } clipboard)
        {
            // Kept so that UnloadContent can put it back; it stays null when SDL offers no
            // clipboard and nothing was swapped.
            processClipboard = Application.Clipboard;
            Application.Clipboard = clipboard;
        }
        EngineLog.Info($"Window {GraphicsDevice.PresentationParameters.BackBufferWidth}x{GraphicsDevice.PresentationParameters.BackBufferHeight} for a {world.Screen.Width}x{world.Screen.Height} screen on a {display.Width}x{display.Height} display.");
    }

    protected override void LoadContent() => renderer = new DrawListRenderer(GraphicsDevice);

    protected override void BeginRun()
    {
        // Runs after Initialize and LoadContent but before the first Update, so the callback finds
        // the window and renderer ready.
        settings.BeforeFirstFrame?.Invoke();
        base.BeginRun();
    }

    protected override void Update(XnaGameTime gameTime)
    {
        // Waiting comes before BeginFrame, which keeps idle time out of this frame's profile, and
        // before Tick, so the elapsed time includes the wait.
        WaitForFrameSlot();
        FrameProfile.BeginFrame();
        var elapsed = timer.Tick();
        inputMapper.Update(world.Input, mapping, IsActive);
        // The driver acts after the device input is mapped, so that mapping cannot overwrite what
        // it sets for this step.
        settings.Driver?.BeforeStep(world);
        using (FrameProfile.Span("step")) world.Step((float)elapsed);
        if (settings.Driver is { IsFinished: true }) world.Quit();
        // Without a screenshot path the run ends here at the limit. With one, quitting is left to
        // Draw, because the last frame must be drawn before it can be saved.
        if (settings.FrameLimit is { } limit && timer.Frames >= limit && settings.ScreenshotPath is null) world.Quit();
        if (world.QuitRequested) Exit();
        base.Update(gameTime);
    }

    protected override void Draw(XnaGameTime gameTime)
    {
        using (FrameProfile.Span("draw")) renderer!.Draw(world.DrawList, mapping, world.FindService<MeshRenderSystem>()?.DrawList);
        // Screenshots are taken between drawing and presenting, because the back buffer's contents
        // need not survive the present.
        if (settings.Driver?.TakeScreenshotRequest() is { } requested)
            using (FrameProfile.Span("screenshot")) SaveScreenshot(requested, settings.DriverScreenshotScale);
        if (settings.FrameLimit is { } limit && timer.Frames >= limit && settings.ScreenshotPath is { } path && !screenshotTaken)
        {
            // Set before saving, so a failed save is not tried again if another frame is drawn.
            screenshotTaken = true;
            SaveScreenshot(path, settings.ScreenshotScale);
            world.Quit();
            Exit();
        }
        base.Draw(gameTime);
        // Work time is closed before EndDraw presents, so waiting for vertical sync does not count
        // as work.
        timer.WorkDone();
        world.Time.ReportFrameWork(timer.LastWork);
    }

    protected override void EndDraw()
    {
        // Closes the profile frame that Update opened, with the present as its last span.
        using (FrameProfile.Span("present")) base.EndDraw();
        FrameProfile.EndFrame();
    }

    void SaveScreenshot(string path, ScreenshotScale scale)
    {
        try
        {
            // Window scale saves only the picture's rectangle, without the letterbox bars.
            if (scale == ScreenshotScale.Window) ScreenshotWriter.Save(GraphicsDevice, mapping.Picture, path);
            else SaveAtDeviceSize(path);
            EngineLog.Info($"Screenshot of frame {timer.Frames} saved to '{Path.GetFullPath(path)}'.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            // Kept instead of thrown so that the loop can end normally. A later success does not
            // clear it, and a later failure replaces it. Exceptions of other types pass through.
            ScreenshotFailure = e;
            EngineLog.Error($"Could not save the screenshot to '{path}': {e.Message}");
        }
    }

    /// <summary>Draws the frame again, at the device's screen size into a render target of its own, and saves that.</summary>
    void SaveAtDeviceSize(string path)
    {
        int width = world.Screen.Width, height = world.Screen.Height;
        using var frame = new RenderTarget2D(GraphicsDevice, width, height, false, SurfaceFormat.Color, DepthFormat.Depth24Stencil8);
        GraphicsDevice.SetRenderTarget(frame);
        try
        {
            // The picture equals the screen, so both mapping scales are 1 and there are no bars.
            var whole = new PixelRect(0, 0, width, height);
            renderer!.Draw(world.DrawList, new ScreenMapping(width, height, whole), world.FindService<MeshRenderSystem>()?.DrawList, width, height);
        }
        finally
        {
            // Unbinds the target even when drawing throws, and before the save below, since a
            // target cannot be read while it is bound.
            GraphicsDevice.SetRenderTarget(null);
        }
        ScreenshotWriter.Save(frame, path);
    }

    // Vertical sync paces a real display; a virtual one (Xvfb) has none, so frames are also capped at the
    // frame rate here instead of spinning a core. Nothing is caught up: the next step gets the real elapsed time.
    void WaitForFrameSlot()
    {
        // Before the first tick there is no frame start to measure from.
        if (timer.Frames == 0) return;
        // With a 16 ms slot and 5 ms gone since the frame began, this asks for 11 ms.
        FramePacer.WaitFor(frameSlot - timer.SinceFrameStart);
    }

    protected override void OnActivated(object sender, EventArgs args)
    {
        base.OnActivated(sender, args);
        world.SetApplicationFocus(true);
    }

    protected override void OnDeactivated(object sender, EventArgs args)
    {
        base.OnDeactivated(sender, args);
        world.SetApplicationFocus(false);
    }

    // The close button, Alt+F4 and Exit() all come through here.
    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        // Also reached after Update or Draw has already called Quit, so Quit has to accept
        // repeated calls.
        world.Quit();
        base.OnExiting(sender, args);
    }

    static void OnSleepTimeoutChanged(ScreenInfo screen) => ScreenSaver.Apply(screen.SleepTimeout);

    protected override void UnloadContent()
    {
        // The clipboard and the event belong to objects outside this window, so both are released
        // here.
        if (processClipboard is not null) Application.Clipboard = processClipboard;
        world.Screen.SleepTimeoutChanged -= OnSleepTimeoutChanged;
        renderer?.Dispose();
        renderer = null;
        base.UnloadContent();
    }

    void OnClientSizeChanged(object? sender, EventArgs e)
    {
        var client = Window.ClientBounds;
        // A minimised window can report an empty size; the previous buffer and mapping are then
        // kept.
        if (client.Width <= 0 || client.Height <= 0) return;
        // The preferred size is stored before ApplyChanges, so if that raises this event again,
        // the sizes match and it is not applied twice.
        if (graphics.PreferredBackBufferWidth != client.Width || graphics.PreferredBackBufferHeight != client.Height)
        {
            graphics.PreferredBackBufferWidth = client.Width;
            graphics.PreferredBackBufferHeight = client.Height;
            graphics.ApplyChanges();
        }
        UpdateMapping();
    }

    void UpdateMapping()
    {
        // Reads the back buffer's actual size, so it must run after ApplyChanges. A 1920-wide
        // screen shown in a 960-wide picture gives a horizontal scale of 0.5.
        var pp = GraphicsDevice.PresentationParameters;
        mapping = new ScreenMapping(world.Screen.Width, world.Screen.Height,
            WindowFit.Letterbox(world.Screen.Width, world.Screen.Height, pp.BackBufferWidth, pp.BackBufferHeight));
    }
}
