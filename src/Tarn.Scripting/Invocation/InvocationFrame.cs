using System.Runtime.CompilerServices;

namespace Tarn.Scripting;

/// <summary>
/// The pooled state behind an <see cref="InvocationContext"/>. Each script method keeps one spare frame, so a
/// steady call pattern (open, push, invoke, dispose every frame) reuses it and allocates nothing. The version
/// changes on every return to the pool, which is how a stale context is told from the current one.
/// </summary>
internal sealed class InvocationFrame
{
    private ArgumentFrame _data;

    public InvocationFrame(ScriptMethod method)
    {
        Method = method;
    }

    public ScriptMethod Method { get; }

    public int Version { get; private set; }

    public int Count { get; private set; }

    public bool Invoked { get; private set; }

    public void Open(object? instance)
    {
        _data.Instance = instance;
    }

    public void Push<T>(T value)
    {
        var index = Count;
        if (index >= Method.ParameterCount)
        {
            throw new InvalidOperationException($"{Method} takes {Method.ParameterCount} argument(s); no more can be pushed.");
        }
        if (Method.ParameterSlots[index] == SlotKind.Inline)
        {
            if (typeof(T) != Method.ParameterTypes[index])
            {
                throw MismatchedArgument(index, typeof(T));
            }
            _data.Inline[index] = 0;
            Unsafe.As<long, T>(ref _data.Inline[index]) = value;
        }
        else
        {
            _data.Objects[index] = value;
        }
        Count = index + 1;
    }

    public void PushObject(object? value)
    {
        var index = Count;
        if (index < Method.ParameterCount && Method.ParameterSlots[index] == SlotKind.Inline)
        {
            throw new InvalidOperationException(
                $"Argument {index} of {Method} is a {Method.ParameterTypes[index].Name}: push it with its own type (Push<{Method.ParameterTypes[index].Name}>), not as an object.");
        }
        Push(value);
    }

    public void Invoke()
    {
        if (Count != Method.ParameterCount)
        {
            throw new InvalidOperationException($"{Method} takes {Method.ParameterCount} argument(s), but {Count} were pushed.");
        }
        Method.InvokeFrame(ref _data);
        Invoked = true;
    }

    public T ReadResult<T>()
    {
        if (!Invoked)
        {
            throw new InvalidOperationException($"The result of {Method} is read before the call was invoked.");
        }
        switch (Method.ResultSlot)
        {
            case SlotKind.Void:
                throw new InvalidOperationException($"{Method} returns nothing.");
            case SlotKind.Inline:
                if (typeof(T) != Method.Method.ReturnType)
                {
                    throw new InvalidCastException($"{Method} returns {Method.Method.ReturnType.Name}, read as {typeof(T).Name}.");
                }
                return Unsafe.As<long, T>(ref _data.InlineResult);
            default:
                return (T)_data.ObjectResult!;
        }
    }

    public object? ReadObject()
    {
        if (Method.ResultSlot == SlotKind.Inline)
        {
            throw new InvalidOperationException($"{Method} returns a {Method.Method.ReturnType.Name}: read it with ReadResult<{Method.Method.ReturnType.Name}>().");
        }
        return ReadResult<object?>();
    }

    /// <summary>Clears the frame (so it holds no references) and makes every context of this use stale.</summary>
    public void Reset()
    {
        _data.Clear(Count);
        Count = 0;
        Invoked = false;
        Version++;
    }

    private InvalidOperationException MismatchedArgument(int index, Type pushed) =>
        new($"Argument {index} of {Method} is a {Method.ParameterTypes[index].FullName}, but a {pushed.FullName} was pushed.");
}
