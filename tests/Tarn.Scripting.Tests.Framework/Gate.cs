namespace Tarn.Scripting.Tests.Framework;

/// <summary>A framework class with one member of every kind a hot-fix assembly can reference.</summary>
public class Gate
{
    public static int Counter;

    public static string Name { get; set; } = "gate";

    public static int Open(int times) => times * 2;

    public string Describe() => "gate " + Name;
}
