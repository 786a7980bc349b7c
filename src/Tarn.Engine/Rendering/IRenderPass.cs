namespace Tarn.Engine.Rendering;

/// <summary>
/// A pass of the render system that draws over the world renderers (the UI's canvases). Passes live in the layers
/// above rendering and hook themselves in with <see cref="RenderSystem.AddPass"/>.
/// </summary>
public interface IRenderPass
{
    /// <summary>Runs at the start of the render phase, before anything is drawn (layout, fades).</summary>
    void Prepare();

    /// <summary>Adds this pass's triangles to the frame's draw list, after the world renderers'.</summary>
    void Draw(DrawList list);
}
