namespace Tarn.Scripting;

/// <summary>
/// Stands a hot-fix object in for a framework base type or interface: framework code that needs the base type
/// receives the adaptor instance, which forwards to the hot-fix object's methods.
/// </summary>
public abstract class CrossBindingAdaptor
{
    /// <summary>The framework type (class or interface) the adaptor stands in for.</summary>
    public abstract Type BaseType { get; }

    /// <summary>The type of the adaptor instances (it derives from or implements <see cref="BaseType"/>).</summary>
    public abstract Type AdaptorType { get; }

    /// <summary>Wraps one hot-fix object.</summary>
    public abstract object CreateAdaptor(ScriptDomain domain, object instance);
}
