namespace Tarn.Engine.Tests.Tweening;

/// <summary>A world whose frames may be long, so tests can step whole tween phases at once.</summary>
internal static class TweenTestWorld
{
    public static World Create() => World.Create(new WorldOptions { MaxDeltaTime = 10f });

    public static void Run(this World world, int frames, float step)
    {
        for (var i = 0; i < frames; i++) world.Step(step);
    }
}
