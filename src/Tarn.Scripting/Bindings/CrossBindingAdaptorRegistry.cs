using System.Diagnostics.CodeAnalysis;

namespace Tarn.Scripting;

/// <summary>The cross-binding adaptors of a domain, one per framework base type.</summary>
public sealed class CrossBindingAdaptorRegistry
{
    private readonly Dictionary<Type, CrossBindingAdaptor> _adaptors = new();

    public IReadOnlyCollection<CrossBindingAdaptor> Adaptors => _adaptors.Values;

    /// <summary>Registers an adaptor; the first one registered for a base type is kept (returns false for later ones).</summary>
    public bool Register(CrossBindingAdaptor adaptor)
    {
        ArgumentNullException.ThrowIfNull(adaptor);
        if (!adaptor.BaseType.IsAssignableFrom(adaptor.AdaptorType))
        {
            throw new ArgumentException(
                $"Adaptor type '{adaptor.AdaptorType.FullName}' does not derive from or implement '{adaptor.BaseType.FullName}'.", nameof(adaptor));
        }
        return _adaptors.TryAdd(adaptor.BaseType, adaptor);
    }

    public bool TryGet(Type baseType, [NotNullWhen(true)] out CrossBindingAdaptor? adaptor) => _adaptors.TryGetValue(baseType, out adaptor);
}
