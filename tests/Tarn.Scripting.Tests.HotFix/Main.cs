/*
 * Counts starts and frames and sums frame time in static fields, so the totals carry over from
 * call to call until Reset zeroes them.
 */
namespace HotFix_Fixture;

/// <summary>The entry class: started once, updated every frame.</summary>
public static class Main
{
    public static int Started;
    public static int Frames;
    public static float Elapsed;

    public static void Start() => Started++;

    public static void Update(float delta)
    {
        Frames++;
        Elapsed += delta;
    }

    public static void Reset()
    {
        Started = 0;
        Frames = 0;
        Elapsed = 0;
    }
}
