namespace Tarn.Engine.Serialization;

/// <summary>
/// Marks a non-public field of a component (or of a nested serialisable type) as part of its saved state, so
/// templates can set it. Public instance fields are saved without it; <see cref="NonSerializedAttribute"/> opts out.
/// A name, when given, is the key templates use (a property's backing field saves under the property's name).
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public sealed class SerializeFieldAttribute(string? name = null) : Attribute
{
    public string? Name { get; } = name;
}
