/*
 * Supplies routines with known timing and a recorder for stop handlers. Calling a routine method
 * only creates the routine; its body starts when it is run or awaited.
 */
namespace Tarn.Framework.Tests.Tasks;

/// <summary>Small routine bodies shared by the routine tests.</summary>
internal static class TestRoutines
{
    public static async CTask Immediate() => await RoutineBase.Continue();

    public static async CTask<int> Value(int value)
    {
        await RoutineBase.Continue();
        return value;
    }

    public static async CTask<int> ValueAfterFrames(int value, int frames)
    {
        for (var i = 0; i < frames; i++) await RoutineBase.WaitForNextFrame();
        return value;
    }

    public static async CTask Frames(int frames)
    {
        for (var i = 0; i < frames; i++) await RoutineBase.WaitForNextFrame();
    }

    /// <summary>
    /// Has no end of its own, so it stays alive until something stops it.
    /// </summary>
    public static async CTask Forever()
    {
        while (true) await RoutineBase.WaitForNextFrame();
    }

    /// <summary>
    /// Waits first, so the failure comes in a later step and not inside Run.
    /// </summary>
    public static async CTask ThrowAfterFrame(Exception exception)
    {
        await RoutineBase.WaitForNextFrame();
        throw exception;
    }
}

/// <summary>Collects what a root's stop handler receives.</summary>
internal sealed class StopRecorder
{
    /// <summary>
    /// Null stands for a plain stop, and the number of entries shows how often the handler ran.
    /// </summary>
    public List<Exception?> Calls { get; } = [];

    public void OnStop(Exception? exception) => Calls.Add(exception);
}
