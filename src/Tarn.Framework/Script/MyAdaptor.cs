using Tarn.Scripting;

/// <summary>
/// Base of adaptor instances that forward framework calls to a wrapped hot-fix object through a table of methods
/// named by name and parameter count (<see cref="GetAdaptMethods"/>), each resolved on its first call.
/// </summary>
public abstract class MyAdaptor
{
#pragma warning disable CA1051, IDE1006 // shape shared with the adaptors of the hot-fix bindings
    public ScriptDomain AppDomain;
    protected object _instance;
    protected AdaptHelper.AdaptMethod[]? _methods;
#pragma warning restore CA1051, IDE1006

    protected MyAdaptor(ScriptDomain appDomain, object instance)
    {
        AppDomain = appDomain ?? throw new ArgumentNullException(nameof(appDomain));
        _instance = instance ?? throw new ArgumentNullException(nameof(instance));
    }

    /// <summary>The hot-fix object this adaptor stands for.</summary>
    public object ILInstance => _instance;

    /// <summary>The methods this adaptor forwards to, by index; built once per adaptor instance.</summary>
    protected abstract AdaptHelper.AdaptMethod[] GetAdaptMethods();

    /// <summary>Calls adapt method <paramref name="index"/> on the wrapped object with <paramref name="p"/>.</summary>
    public object? Invoke(int index, object?[] p)
    {
        _methods ??= GetAdaptMethods();
        var method = AdaptHelper.GetMethod(AdaptHelper.TypeOf(AppDomain, _instance), _methods[index]);
        return method.Invoke(_instance, p);
    }

    public override string ToString() => AdaptHelper.TextOf(AppDomain, _instance);
}
