namespace Tarn.Scripting;

/// <summary>
/// One call of a script method whose arguments are pushed one by one instead of passed in an array, so that
/// a per-frame call such as <c>Update(float)</c> allocates nothing:
/// <code>
/// using var context = update.BeginInvoke();
/// context.PushFloat(deltaTime);
/// context.Invoke();
/// </code>
/// Arguments are pushed in parameter order, each with its parameter's exact type for value types of up to
/// 8 bytes (larger structs are boxed). An exception of the script method reaches the caller of <see cref="Invoke"/>.
/// </summary>
/// <remarks>
/// The context is a handle on a pooled frame; after <see cref="Dispose"/> the frame serves the next call, and any
/// use of the old context throws <see cref="ObjectDisposedException"/>. Contexts are not thread-safe.
/// </remarks>
public readonly struct InvocationContext : IDisposable
{
    private readonly InvocationFrame? _frame;
    private readonly int _version;

    internal InvocationContext(InvocationFrame frame)
    {
        _frame = frame;
        _version = frame.Version;
    }

    /// <summary>The method this context calls.</summary>
    public ScriptMethod Method => Frame.Method;

    private InvocationFrame Frame =>
        _frame is { } frame && frame.Version == _version
            ? frame
            : throw new ObjectDisposedException(nameof(InvocationContext), _frame is null ? "The invocation context was never opened." : "The invocation context was already disposed.");

    public void PushFloat(float value) => Frame.Push(value);

    public void PushDouble(double value) => Frame.Push(value);

    public void PushInt(int value) => Frame.Push(value);

    public void PushLong(long value) => Frame.Push(value);

    public void PushBool(bool value) => Frame.Push(value);

    /// <summary>Pushes a reference (or an already boxed value for a parameter of a large struct type).</summary>
    public void PushObject(object? value) => Frame.PushObject(value);

    /// <summary>Pushes a value of the parameter's type without boxing it when it fits a slot.</summary>
    public void Push<T>(T value) => Frame.Push(value);

    /// <summary>Calls the method with the pushed arguments; every parameter must have been pushed.</summary>
    public void Invoke() => Frame.Invoke();

    public int ReadInt() => Frame.ReadResult<int>();

    public float ReadFloat() => Frame.ReadResult<float>();

    public bool ReadBool() => Frame.ReadResult<bool>();

    /// <summary>The result of a method returning a reference or a large struct (boxed).</summary>
    public object? ReadObject() => Frame.ReadObject();

    /// <summary>The result as its own type (for small value types, the method's exact return type).</summary>
    public T ReadResult<T>() => Frame.ReadResult<T>();

    /// <summary>Ends the call and returns its frame to the pool; disposing twice has no further effect.</summary>
    public void Dispose()
    {
        if (_frame is { } frame && frame.Version == _version)
        {
            frame.Method.ReturnFrame(frame);
        }
    }
}
