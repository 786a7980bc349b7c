namespace Tarn.Scripting;

/// <summary>
/// The generic callback forms (<see cref="Action"/>… and <see cref="Func{TResult}"/>…) in which hot-fix
/// methods may be handed to framework code. Method forms and function forms are kept in separate tables.
/// </summary>
public sealed class CallbackSignatureRegistry
{
    private readonly HashSet<Type> _methods = new();
    private readonly HashSet<Type> _functions = new();

    /// <summary>The registered method forms (no result).</summary>
    public IReadOnlyCollection<Type> MethodSignatures => _methods;

    /// <summary>The registered function forms.</summary>
    public IReadOnlyCollection<Type> FunctionSignatures => _functions;

    public void RegisterMethod() => Register(typeof(Action));

    public void RegisterMethod<T1>() => Register(typeof(Action<T1>));

    public void RegisterMethod<T1, T2>() => Register(typeof(Action<T1, T2>));

    public void RegisterMethod<T1, T2, T3>() => Register(typeof(Action<T1, T2, T3>));

    public void RegisterMethod<T1, T2, T3, T4>() => Register(typeof(Action<T1, T2, T3, T4>));

    public void RegisterFunction<TResult>() => Register(typeof(Func<TResult>));

    public void RegisterFunction<T1, TResult>() => Register(typeof(Func<T1, TResult>));

    public void RegisterFunction<T1, T2, TResult>() => Register(typeof(Func<T1, T2, TResult>));

    public void RegisterFunction<T1, T2, T3, TResult>() => Register(typeof(Func<T1, T2, T3, TResult>));

    /// <summary>Registers a closed <c>Action&lt;…&gt;</c> or <c>Func&lt;…&gt;</c> type; registering one twice has no further effect.</summary>
    public void Register(Type callbackType)
    {
        ArgumentNullException.ThrowIfNull(callbackType);
        switch (CallbackForms.KindOf(callbackType))
        {
            case CallbackKind.Method:
                _methods.Add(callbackType);
                break;
            case CallbackKind.Function:
                _functions.Add(callbackType);
                break;
            default:
                throw new ArgumentException(
                    $"'{CallbackForms.Describe(callbackType)}' is not a generic callback form; register Action<...> or Func<...> and convert to other delegate types with a converter.",
                    nameof(callbackType));
        }
    }

    public bool IsRegistered(Type callbackType) => _methods.Contains(callbackType) || _functions.Contains(callbackType);
}
