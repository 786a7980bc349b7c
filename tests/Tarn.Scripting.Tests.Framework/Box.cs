namespace Tarn.Scripting.Tests.Framework;

/// <summary>A generic framework type: its members are referenced through generic instances.</summary>
public sealed class Box<T>
{
    private T? _value;

    public void Put(T value) => _value = value;

    public T? Take() => _value;
}
