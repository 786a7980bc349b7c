using Tarn.Engine;

namespace Tarn.Testing;

/// <summary>Steps a world as the program's loop does, 1/60 s a frame, for tests.</summary>
internal static class WorldFrames
{
    public const float Frame = 1f / 60f;

    public static void Step(World world, int frames = 1)
    {
        for (var i = 0; i < frames; i++) world.Step(Frame);
    }

    /// <summary>
    /// Steps frames until the condition holds, sleeping a moment between them so that work on other threads
    /// (transfers, file reads) gets there; the bound only keeps a broken build from hanging the run. True when it held.
    /// </summary>
    public static bool StepUntil(World world, Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            world.Step(Frame);
            if (!condition()) Thread.Sleep(1);
        }
        return condition();
    }
}
