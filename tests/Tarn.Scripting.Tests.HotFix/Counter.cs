namespace HotFix_Fixture;

/// <summary>An instance type: invoked through handles with a target object.</summary>
public sealed class Counter
{
    public Counter() { }

    public Counter(int start) => Value = start;

    public int Value { get; private set; }

    public int Step(int by) => Value += by;

    public float Scale(float factor) => Value * factor;
}
