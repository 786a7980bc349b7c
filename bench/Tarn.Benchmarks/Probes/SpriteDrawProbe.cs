/*
 * Measures what drawing many sprites costs in CPU time, with the engine and a hand-written sprite
 * batch as two interchangeable sides. Run opens one window, builds one set of textures, and for
 * each case constructs both sides on the same graphics device and has Measure drive them in turn.
 * Both sides take positions from Place and texture i % TextureCount for sprite i, so they draw the
 * same picture from the same frame number. A change to placement, colours, blending or grouping on
 * one side must be matched on the other, or the ratios stop comparing equal work.
 */
using System.Diagnostics;
using Microsoft.Xna.Framework.Graphics;
using Tarn.Engine;
using Tarn.Engine.Desktop.Rendering;
using Tarn.Engine.Desktop.Windowing;
using Tarn.Engine.Diagnostics;
using Tarn.Engine.Rendering;
using EngineCamera = Tarn.Engine.Rendering.Camera;
using EngineTexture = Tarn.Engine.Texture2D;
using GpuTexture = Microsoft.Xna.Framework.Graphics.Texture2D;
using Vector3 = System.Numerics.Vector3;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Tarn.Benchmarks.Probes;

/// <summary>
/// Sprites drawn by the engine (frame step, draw list, the window backend's renderer, present) against a plain
/// MonoGame <see cref="SpriteBatch"/> program drawing the same sprites with the same textures into the same window,
/// alternating in one process, several repeats each. Prints the process's and the main thread's CPU time per frame
/// and their ratios. Needs a display (run under xvfb-run).
/// </summary>
internal static class SpriteDrawProbe
{
    /// <summary>
    /// The sprites are laid out on a 1080 x 1920 screen and shown at half size. Both axes must
    /// shrink by the same factor, because the sprite batch side uses a single scale for x and y.
    /// </summary>
    const int ScreenWidth = 1080, ScreenHeight = 1920, WindowWidth = 540, WindowHeight = 960;
    const int TextureCount = 4, TextureSize = 64;
    const float PixelsPerUnit = 100f;
    const int Repeats = 5, WarmupFrames = 30, MeasuredFrames = 200;

    /// <summary>
    /// Supplies only the window and its graphics device; the probe's drawing and presenting go
    /// straight to the device, not through the game's own loop.
    /// </summary>
    sealed class ProbeGame : Microsoft.Xna.Framework.Game
    {
        public ProbeGame()
        {
            // The manager registers itself with the game in its constructor, so the reference can
            // be dropped. Vertical sync is off so that presenting is not held to the display's
            // refresh rate.
            _ = new Microsoft.Xna.Framework.GraphicsDeviceManager(this)
            {
                PreferredBackBufferWidth = WindowWidth,
                PreferredBackBufferHeight = WindowHeight,
                SynchronizeWithVerticalRetrace = false,
                PreferredDepthStencilFormat = DepthFormat.Depth24,
            };
            IsFixedTimeStep = false;
        }
    }

    /// <summary>CPU milliseconds per frame: the whole process (driver threads included) and the main thread.</summary>
    readonly record struct FrameCost(double Process, double MainThread);

    interface ISide
    {
        /// <summary>
        /// Draws one frame without presenting it; DrawAndPresent does that for both sides, so its
        /// cost falls on each alike.
        /// </summary>
        void Frame(int frame);
    }

    public static void Run(string? only)
    {
        using var game = new ProbeGame();
        // One frame initialises the game, which creates the graphics device read on the next line.
        game.RunOneFrame();
        var device = game.GraphicsDevice;
        var engineTextures = MakeTextures();
        Console.WriteLine($"{Repeats} repeats of {MeasuredFrames} frames each, alternating; window {WindowWidth}x{WindowHeight}, software GL under xvfb");
        foreach (var (count, moving) in new[] { (1_000, false), (10_000, true), (10_000, false) })
        {
            // The filter takes a kind or a plain count: "static" selects two cases, "10000" the
            // moving and the static one, "1000" a single case. Any other text matches nothing, and
            // only the heading is printed.
            if (only is not null && only != (moving ? "moving" : "static") && only != count.ToString()) continue;
            using var engine = new EngineSide(device, engineTextures, count, moving);
            using var batch = new SpriteBatchSide(device, engineTextures, count, moving);
            var engineCosts = new List<FrameCost>();
            var batchCosts = new List<FrameCost>();
            for (var r = 0; r < Repeats; r++)
            {
                // The sides take turns within each repeat, so slow drift in the machine's load
                // touches both, and entry r of one list pairs with entry r of the other in
                // PerRepeat.
                batchCosts.Add(Measure(device, batch));
                engineCosts.Add(Measure(device, engine));
            }
            var e = Median(engineCosts);
            var b = Median(batchCosts);
            Console.WriteLine($"{count,6:N0} {(moving ? "moving" : "static")}: engine process {e.Process:F2} ms, main thread {e.MainThread:F2} ms; " +
                $"sprite batch process {b.Process:F2} ms, main thread {b.MainThread:F2} ms; ratio process {e.Process / b.Process:F2}x, main thread {e.MainThread / b.MainThread:F2}x" +
                $"  (ratios per repeat, process: {PerRepeat(engineCosts, batchCosts, c => c.Process)}; main thread: {PerRepeat(engineCosts, batchCosts, c => c.MainThread)})");
        }
    }

    static string PerRepeat(List<FrameCost> engine, List<FrameCost> batch, Func<FrameCost, double> part) =>
        string.Join(" ", engine.Zip(batch, (e, b) => (part(e) / part(b)).ToString("F2")));

    /// <summary>
    /// Frames 0 to 29 warm up and 30 to 229 are measured, with the same numbers in every call, so
    /// moving sprites follow the same path on both sides and in each repeat.
    /// </summary>
    static FrameCost Measure(GraphicsDevice device, ISide side)
    {
        for (var f = 0; f < WarmupFrames; f++) DrawAndPresent(device, side, f);
        // The driver finishes the warm-up's frames before the clock starts.
        var process = Process.GetCurrentProcess();
        process.Refresh();
        var processStart = process.TotalProcessorTime;
        // The thread clock is read last here and first after the loop, which keeps the cost of
        // querying the process out of the main thread's figure.
        var threadStart = ThreadCpuClock.Milliseconds();
        for (var f = 0; f < MeasuredFrames; f++) DrawAndPresent(device, side, WarmupFrames + f);
        var thread = ThreadCpuClock.Milliseconds() - threadStart;
        // Process information can be cached, so it is refreshed before the second reading too.
        process.Refresh();
        var processMs = (process.TotalProcessorTime - processStart).TotalMilliseconds;
        return new FrameCost(processMs / MeasuredFrames, thread / MeasuredFrames);
    }

    static void DrawAndPresent(GraphicsDevice device, ISide side, int frame)
    {
        side.Frame(frame);
        device.Present();
    }

    /// <summary>
    /// Each figure gets its own median, so the two may come from different repeats, and their ratio
    /// need not equal any of the per-repeat ratios.
    /// </summary>
    static FrameCost Median(List<FrameCost> costs)
    {
        var p = costs.Select(c => c.Process).Order().ToArray();
        var t = costs.Select(c => c.MainThread).Order().ToArray();
        return new FrameCost(p[p.Length / 2], t[t.Length / 2]);
    }

    static EngineTexture[] MakeTextures()
    {
        var textures = new EngineTexture[TextureCount];
        for (var t = 0; t < TextureCount; t++)
        {
            var rgba = new byte[TextureSize * TextureSize * 4];
            for (var y = 0; y < TextureSize; y++)
                for (var x = 0; x < TextureSize; x++)
                {
                    var i = (y * TextureSize + x) * 4;
                    var dx = x - TextureSize / 2 + 0.5f;
                    var dy = y - TextureSize / 2 + 0.5f;
                    // Half a pixel is added to measure from pixel centres. The limit is 64 * 64 /
                    // 4 = 1024, a radius of 32: the corner at (-31.5, -31.5) gives 1984.5 and
                    // becomes transparent, leaving a disc.
                    var inside = dx * dx + dy * dy < TextureSize * TextureSize / 4f;
                    rgba[i] = (byte)(60 * t + x * 2);
                    rgba[i + 1] = (byte)(255 - y * 3);
                    rgba[i + 2] = (byte)(40 * t + 60);
                    rgba[i + 3] = inside ? (byte)255 : (byte)0;
                }
            textures[t] = new EngineTexture(TextureSize, TextureSize, rgba, "probe sprite " + t);
        }
        return textures;
    }

    // Where sprite i sits in screen pixels (origin lower left) in a given frame; moving sprites circle.
    static (float X, float Y) Place(int i, int frame, bool moving)
    {
        // The remainders spread centres over x 40 to 1039 and y 40 to 1879. Circling adds at most
        // 20 pixels either way, so centres stay within the 1080 x 1920 screen.
        var x = 40f + (i * 37 % 1000);
        var y = 40f + (i * 91 % 1840);
        if (!moving) return (x, y);
        var angle = (frame + i) * 0.05f;
        return (x + 20f * MathF.Cos(angle), y + 20f * MathF.Sin(angle));
    }

    /// <summary>Sprite objects in a world, drawn by the window backend's renderer.</summary>
    sealed class EngineSide : ISide, IDisposable
    {
        readonly World world;
        readonly DrawListRenderer renderer;
        readonly Transform[] transforms;
        readonly bool moving;
        readonly ScreenMapping mapping = new(ScreenWidth, ScreenHeight, new PixelRect(0, 0, WindowWidth, WindowHeight));

        public EngineSide(GraphicsDevice device, EngineTexture[] textures, int count, bool moving)
        {
            this.moving = moving;
            renderer = new DrawListRenderer(device);
            world = World.Create();
            world.Screen.Set(ScreenWidth, ScreenHeight);
            var cameraObject = new GameObject(world, "Main Camera");
            var camera = cameraObject.AddComponent<EngineCamera>();
            // The orthographic size is half the visible height, 1920 / 2 / 100 = 9.6 units. With
            // the camera at (5.4, 9.6), world (0, 0) falls on the screen's lower left corner, as
            // Place expects.
            camera.orthographicSize = ScreenHeight / 2f / PixelsPerUnit;
            cameraObject.transform.position = new Vector3(ScreenWidth / 2f / PixelsPerUnit, ScreenHeight / 2f / PixelsPerUnit, -10);
            camera.backgroundColor = new Color(0.1f, 0.12f, 0.2f, 1f);
            var sprites = textures.Select(t => Sprite.Create(t, new Rect(0, 0, TextureSize, TextureSize), new System.Numerics.Vector2(0.5f, 0.5f), PixelsPerUnit)).ToArray();
            transforms = new Transform[count];
            for (var i = 0; i < count; i++)
            {
                var go = new GameObject(world, "Sprite " + i);
                // Inside this loop the local hides the field of the same name, which draws the
                // whole list.
                var renderer = go.AddComponent<SpriteRenderer>();
                renderer.sprite = sprites[i % TextureCount];
                // Drawn grouped by texture, as the sprite batch below draws them.
                renderer.sortingOrder = i % TextureCount;
                transforms[i] = go.transform;
            }
            // Static sprites get their only placement here, since Frame calls Move just for moving
            // ones.
            Move(0);
            for (var f = 0; f < 3; f++) Frame(f);
        }

        void Move(int frame)
        {
            for (var i = 0; i < transforms.Length; i++)
            {
                var t = transforms[i];
                var (x, y) = Place(i, frame, moving);
                t.position = new Vector3(x / PixelsPerUnit, y / PixelsPerUnit, 0);
            }
        }

        public void Frame(int frame)
        {
            if (moving) Move(frame);
            world.Step(1f / 60f);
            renderer.Draw(world.DrawList, mapping);
        }

        public void Dispose()
        {
            renderer.Dispose();
            world.Dispose();
        }
    }

    /// <summary>The same sprites through one sprite batch: positions kept in an array, drawn grouped by texture.</summary>
    sealed class SpriteBatchSide : ISide, IDisposable
    {
        readonly GraphicsDevice device;
        readonly SpriteBatch batch;
        readonly GpuTexture[] textures;
        readonly XnaVector2[] positions;
        readonly bool moving;
        readonly XnaColor background = new(0.1f, 0.12f, 0.2f, 1f);
        static readonly XnaVector2 Origin = new(TextureSize / 2f, TextureSize / 2f);
        /// <summary>
        /// The cast comes before the division; in whole numbers 960 / 1920 would be 0 instead of
        /// 0.5.
        /// </summary>
        const float Scale = (float)WindowHeight / ScreenHeight;

        public SpriteBatchSide(GraphicsDevice device, EngineTexture[] engineTextures, int count, bool moving)
        {
            this.device = device;
            this.moving = moving;
            batch = new SpriteBatch(device);
            textures = engineTextures.Select(t =>
            {
                // These GPU copies belong to this side and are released in Dispose, while the
                // engine textures are shared by all cases.
                var gpu = new GpuTexture(device, t.width, t.height, false, SurfaceFormat.Color);
                gpu.SetData(t.Pixels);
                return gpu;
            }).ToArray();
            positions = new XnaVector2[count];
            Move(0);
        }

        void Move(int frame)
        {
            for (var i = 0; i < positions.Length; i++)
            {
                var (x, y) = Place(i, frame, moving);
                // Place counts y upwards and the sprite batch downwards, so y is flipped before
                // scaling: (40, 40) becomes (20, 940).
                positions[i] = new XnaVector2(x * Scale, (ScreenHeight - y) * Scale);
            }
        }

        public void Frame(int frame)
        {
            if (moving) Move(frame);
            device.Clear(background);
            // Deferred mode keeps the order of the Draw calls, so grouping by texture limits
            // texture changes. The blend state matches the straight alpha from MakeTextures, whose
            // transparent corners still carry colour.
            batch.Begin(SpriteSortMode.Deferred, BlendState.NonPremultiplied, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
            for (var t = 0; t < TextureCount; t++)
            {
                var texture = textures[t];
                // Stepping by TextureCount visits the sprites of one texture: t = 1 draws 1, 5, 9
                // and so on, the same groups the engine side forms with sortingOrder.
                for (var i = t; i < positions.Length; i += TextureCount)
                    batch.Draw(texture, positions[i], null, XnaColor.White, 0f, Origin, Scale, SpriteEffects.None, 0f);
            }
            batch.End();
        }

        public void Dispose()
        {
            batch.Dispose();
            foreach (var t in textures) t.Dispose();
        }
    }
}
