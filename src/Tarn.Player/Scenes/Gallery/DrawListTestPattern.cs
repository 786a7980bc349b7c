/*
 * Draws three rectangles into the world's draw list on each render frame, bypassing the UI and
 * sprite components. Enabling the component registers it as a render hook, disabling removes it,
 * and OnFrame then rebuilds the list from nothing through AddQuad. Between them the rectangles
 * exercise plain colour, texture sampling, and translucency with clipping.
 */
using System.Numerics;
using Tarn.Engine;
using Tarn.Engine.Rendering;

namespace Tarn.Player.Scenes.Gallery;

/// <summary>Draws raw triangles and a texture straight into the draw list, to check the window's drawing.</summary>
public sealed class DrawListTestPattern : Component, IFrameHook
{
    /// <summary>
    /// Two triangles' worth of vertices, reused so that drawing allocates no array per frame.
    /// AddQuad overwrites it, so its contents hold only until the next call.
    /// </summary>
    readonly DrawVertex[] quad = new DrawVertex[6];
    Texture2D? checker;

    protected override void OnEnable()
    {
        // Made on the first enable and kept through later disable and enable cycles; only
        // OnDestroy gives it up.
        checker ??= CreateChecker();
        gameObject.World.AddFrameHook(FramePhase.Render, this);
    }

    protected override void OnDisable() => gameObject.World.RemoveFrameHook(FramePhase.Render, this);

    protected override void OnDestroy() => Destroy(checker);

    public void OnFrame(World world)
    {
        var list = world.DrawList;
        // The list is emptied first, so whatever was put into it earlier in the frame is dropped
        // and the pattern does not pile up from frame to frame.
        list.Clear();
        list.ClearColor = new Color(0.12f, 0.14f, 0.18f);
        float w = world.Screen.Width, h = world.Screen.Height;
        AddQuad(list, null, new Rect(100, h - 400, 300, 300), new Color32(220, 40, 40, 255), null);
        AddQuad(list, checker, new Rect(500, h - 400, 300, 300), new Color32(255, 255, 255, 255), null);
        // The band spans the full width, but its clip keeps only the middle half: at a width of
        // 1080 it shows from x = 270 to 810. Alpha 160 lets the background show through.
        AddQuad(list, null, new Rect(0, h * 0.5f - 100, w, 200), new Color32(40, 200, 80, 160), new Rect(w * 0.25f, 0, w * 0.5f, h));
    }

    /// <summary>
    /// Splits the rectangle along the diagonal from (xMin, yMin) to (xMax, yMax); both triangles
    /// share those two corners and run in the same winding direction. Texture v grows with y, so v
    /// = 0 lies at yMin. A null clip passes no clip rectangle.
    /// </summary>
    void AddQuad(DrawList list, Texture2D? texture, Rect r, Color32 c, Rect? clip)
    {
        quad[0] = new DrawVertex(new Vector2(r.xMin, r.yMin), new Vector2(0, 0), c);
        quad[1] = new DrawVertex(new Vector2(r.xMax, r.yMin), new Vector2(1, 0), c);
        quad[2] = new DrawVertex(new Vector2(r.xMax, r.yMax), new Vector2(1, 1), c);
        quad[3] = quad[0];
        quad[4] = quad[2];
        quad[5] = new DrawVertex(new Vector2(r.xMin, r.yMax), new Vector2(0, 1), c);
        list.AddTriangles(texture, quad, clip, 0);
    }

    // Lower left red, lower right green, upper left blue, upper right white: shows whether v is flipped right.
    static Texture2D CreateChecker()
    {
        var t = new Texture2D(2, 2, "checker") { filterMode = FilterMode.Point };
        t.SetPixel(0, 0, new Color32(255, 0, 0, 255));
        t.SetPixel(1, 0, new Color32(0, 255, 0, 255));
        t.SetPixel(0, 1, new Color32(0, 0, 255, 255));
        t.SetPixel(1, 1, new Color32(255, 255, 255, 255));
        t.Apply();
        return t;
    }
}
