using Tarn.Scripting.Tests.Framework;

namespace HotFix_Fixture;

/// <summary>Nested hot-fix frames for stack trace tests.</summary>
public static class StackProbe
{
    public static void Outer(string text) => Inner(text); // outer-frame

    private static void Inner(string text)
    {
        FrameworkLog.Trace(text); // inner-frame
    }

    public static void Throw()
    {
        throw new InvalidOperationException("probe failure"); // throw-frame
    }
}
