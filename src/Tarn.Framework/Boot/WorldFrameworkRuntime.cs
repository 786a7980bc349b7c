using Tarn.Engine;

/// <summary>The framework runtime of a world, as <c>world.FrameworkRuntime</c>: the world keeps it among its services.</summary>
public static class WorldFrameworkRuntime
{
    extension(World world)
    {
        /// <summary>The runtime <see cref="FrameworkRuntime.Start"/> made for this world; none before that.</summary>
        public FrameworkRuntime? FrameworkRuntime => world.FindService<FrameworkRuntime>();
    }
}
