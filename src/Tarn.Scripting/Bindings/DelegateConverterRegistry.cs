namespace Tarn.Scripting;

/// <summary>
/// Converters from a generic callback form to a specific delegate type (a framework or engine callback type):
/// each receives the generic delegate and returns a delegate of its target type that calls it.
/// </summary>
public sealed class DelegateConverterRegistry
{
    private readonly Dictionary<Type, Func<Delegate, Delegate>> _converters = new();

    /// <summary>The delegate types that have a converter.</summary>
    public IReadOnlyCollection<Type> TargetTypes => _converters.Keys;

    /// <summary>
    /// Registers the converter to <typeparamref name="TTarget"/>. It is handed the generic form of the target
    /// (the <c>Action</c> or <c>Func</c> with the same parameters). The first converter registered for a type is kept;
    /// returns false when one was already registered.
    /// </summary>
    public bool Register<TTarget>(Func<Delegate, TTarget> converter)
        where TTarget : Delegate
    {
        ArgumentNullException.ThrowIfNull(converter);
        _ = CallbackForms.GenericFormOf(typeof(TTarget));
        return _converters.TryAdd(typeof(TTarget), converter);
    }

    public bool CanConvert(Type targetType) => _converters.ContainsKey(targetType);

    public TTarget Convert<TTarget>(Delegate source)
        where TTarget : Delegate => (TTarget)Convert(source, typeof(TTarget));

    /// <summary>Converts <paramref name="source"/>, which must be of the target's generic form, to <paramref name="targetType"/>.</summary>
    public Delegate Convert(Delegate source, Type targetType)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (!_converters.TryGetValue(targetType, out var converter))
        {
            throw new ScriptBindingException($"No delegate converter is registered for '{CallbackForms.Describe(targetType)}'.");
        }
        var form = CallbackForms.GenericFormOf(targetType);
        if (source.GetType() != form)
        {
            throw new ScriptBindingException(
                $"The converter to '{CallbackForms.Describe(targetType)}' takes a '{CallbackForms.Describe(form)}', not a '{CallbackForms.Describe(source.GetType())}'.");
        }
        return converter(source);
    }
}
