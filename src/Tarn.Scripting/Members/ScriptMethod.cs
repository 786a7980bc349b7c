using System.Reflection;

namespace Tarn.Scripting;

/// <summary>
/// A resolved handle on a script method: looked up once by name and parameter count, then invoked any number
/// of times, with an argument array (<see cref="Invoke"/>) or through an <see cref="InvocationContext"/>.
/// </summary>
public sealed class ScriptMethod
{
    private FrameInvoker? _invoker;
    private InvocationFrame? _spareFrame;

    internal ScriptMethod(ScriptType declaringType, MethodInfo method)
    {
        DeclaringType = declaringType;
        Method = method;
        var parameters = method.GetParameters();
        ParameterTypes = parameters.Select(p => p.ParameterType).ToArray();
        ParameterSlots = ParameterTypes.Select(SlotKinds.Of).ToArray();
        ResultSlot = SlotKinds.Of(method.ReturnType);
        IsStatic = method.IsStatic;
    }

    /// <summary>The script type the method was looked up on (the method itself may be inherited).</summary>
    public ScriptType DeclaringType { get; }

    public MethodInfo Method { get; }

    public string Name => Method.Name;

    public int ParameterCount => ParameterTypes.Length;

    public bool IsStatic { get; }

    public Type ReturnType => Method.ReturnType;

    internal Type[] ParameterTypes { get; }

    internal SlotKind[] ParameterSlots { get; }

    internal SlotKind ResultSlot { get; }

    /// <summary>Calls the method with an argument array (null for none); the method's own exceptions reach the caller unwrapped.</summary>
    public object? Invoke(object? instance, params object?[]? args)
    {
        var domain = DeclaringType.Domain;
        domain.ThrowIfUnloaded();
        var count = args?.Length ?? 0;
        if (count != ParameterCount)
        {
            throw new ArgumentException($"{this} takes {ParameterCount} argument(s), but {count} were given.", nameof(args));
        }
        CheckInstance(instance);
        try
        {
            return Method.Invoke(instance, BindingFlags.DoNotWrapExceptions, binder: null, args, culture: null);
        }
        catch (Exception ex) when (domain.RecordFailure(ex))
        {
            throw;
        }
    }

    /// <summary>
    /// A delegate bound to the method once, for a call made every frame: it costs what a plain delegate call costs.
    /// The caller wraps its calls in an exception filter with <see cref="RecordFailure"/>, so that the debug service
    /// still sees what failed.
    /// </summary>
    /// <exception cref="ArgumentException">The delegate type does not match the method's signature.</exception>
    public TDelegate CreateDelegate<TDelegate>() where TDelegate : Delegate
    {
        DeclaringType.Domain.ThrowIfUnloaded();
        if (!IsStatic) throw new NotSupportedException($"{this} is an instance method; bind static methods only.");
        return Method.CreateDelegate<TDelegate>();
    }

    /// <summary>Remembers a failure of a call made through <see cref="CreateDelegate{TDelegate}"/>; returns false, for use as an exception filter.</summary>
    public bool RecordFailure(Exception exception) => DeclaringType.Domain.RecordFailure(exception);

    /// <summary>Opens an invocation context: push the arguments, invoke, dispose.</summary>
    /// <param name="instance">The target object; null for a static method.</param>
    public InvocationContext BeginInvoke(object? instance = null)
    {
        DeclaringType.Domain.ThrowIfUnloaded();
        CheckInstance(instance);
        if (_invoker is null)
        {
            PrepareInvoker();
        }
        // One spare frame per method covers the steady pattern; a nested call of the same method gets a new one.
        var frame = _spareFrame ?? new InvocationFrame(this);
        _spareFrame = null;
        frame.Open(instance);
        return new InvocationContext(frame);
    }

    public override string ToString() =>
        $"{DeclaringType.FullName}.{Name}({string.Join(", ", ParameterTypes.Select(t => t.Name))})";

    internal void InvokeFrame(ref ArgumentFrame frame)
    {
        try
        {
            _invoker!(ref frame);
        }
        catch (Exception ex) when (DeclaringType.Domain.RecordFailure(ex))
        {
            throw;
        }
    }

    internal void ReturnFrame(InvocationFrame frame)
    {
        frame.Reset();
        _spareFrame = frame;
    }

    private void PrepareInvoker()
    {
        if (ParameterCount > ArgumentFrame.Capacity)
        {
            throw new NotSupportedException($"{this} has {ParameterCount} parameters; invocation contexts take at most {ArgumentFrame.Capacity}. Use Invoke with an argument array.");
        }
        if (ParameterSlots.Contains(SlotKind.Unsupported) || ResultSlot == SlotKind.Unsupported || Method.ContainsGenericParameters)
        {
            throw new NotSupportedException($"{this} has by-reference, pointer or open generic parameters or result; use Invoke with an argument array.");
        }
        _invoker = FrameInvokerBuilder.Build(Method, ParameterTypes, ParameterSlots, ResultSlot);
    }

    private void CheckInstance(object? instance)
    {
        if (IsStatic)
        {
            if (instance is not null)
            {
                throw new ArgumentException($"{this} is static; pass null as the instance.", nameof(instance));
            }
        }
        else if (instance is null)
        {
            throw new ArgumentNullException(nameof(instance), $"{this} is an instance method; an instance is required.");
        }
        else if (!Method.DeclaringType!.IsInstanceOfType(instance))
        {
            throw new ArgumentException($"{this} cannot be called on a {instance.GetType().FullName}.", nameof(instance));
        }
    }
}
