namespace Tarn.Engine.Rendering;

/// <summary>
/// The draw list of a world, as <c>world.DrawList</c>. It belongs to the rendering layer, so the world keeps it
/// among its services rather than as a field of its own.
/// </summary>
public static class WorldDrawList
{
    extension(World world)
    {
        /// <summary>What the world's last frame drew; the backend renders it.</summary>
        public DrawList DrawList => world.GetService(static _ => new DrawList());
    }
}
