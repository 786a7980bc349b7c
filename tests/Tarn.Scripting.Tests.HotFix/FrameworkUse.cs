using Tarn.Scripting.Tests.Framework;

namespace HotFix_Fixture;

/// <summary>Calls into the framework: redirected, bound and unbound members.</summary>
public static class FrameworkUse
{
    public static string Trace(string text)
    {
        FrameworkLog.Trace(text); // trace-call
        return text;
    }

    public static void Warn(string text) => FrameworkLog.Warn(text);

    public static int UseGate(int times)
    {
        Gate.Counter++;
        Gate.Name = "hot";
        var described = new Gate().Describe();
        return Gate.Open(times) + described.Length;
    }

    public static int UseBox(int value)
    {
        var box = new Box<int>();
        box.Put(value);
        return box.Take();
    }

    public static Record ReadRecord(string[] cells) => Records.Read<Record>(cells);

    public static Action<string> TraceCallback() => FrameworkLog.Trace;
}

/// <summary>A record type read through the redirected generic reader.</summary>
public sealed class Record
{
    public string Source = "constructed";
}
