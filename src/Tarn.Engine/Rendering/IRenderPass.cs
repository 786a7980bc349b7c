namespace Tarn.Engine.Rendering;

/// <summary>
/// A pass of the render system that draws over the world renderers (the UI's canvases). Passes live in the layers
/// above rendering and hook themselves in with <see cref="RenderSystem.AddPass"/>.
/// </summary>
public interface IRenderPass
{
    /// <summary>Runs at the start of every render phase, before anything is drawn (layout, fades).</summary>
    void Prepare();

    /// <summary>
    /// Runs when the list is rebuilt, before the world renderers draw: a pass that takes renderers into its own
    /// order marks them here (<see cref="Renderer.PassDrawNumber"/>), so the world draw leaves them out.
    /// </summary>
    void PrepareDraw() { }

    /// <summary>Adds this pass's triangles to the frame's draw list, after the world renderers'.</summary>
    void Draw(DrawList list);

    /// <summary>
    /// Whether this pass would draw differently from the last list in ways that did not raise the world's
    /// <see cref="World.DrawingRevision"/> (plain fields it compares itself). While no pass says so and the revision
    /// holds, the render system keeps last frame's list. A pass that cannot tell keeps this default: it counts as
    /// changed every frame, and the list is rebuilt every frame while it is there.
    /// </summary>
    bool ChangedSinceDrawn() => true;
}
