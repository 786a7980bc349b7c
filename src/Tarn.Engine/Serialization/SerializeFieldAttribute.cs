namespace Tarn.Engine.Serialization;

/// <summary>
/// Marks a non-public field of a component (or of a nested serialisable type) as part of its saved state, so
/// templates can set it. Public instance fields are saved without it; <see cref="NonSerializedAttribute"/> opts out.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public sealed class SerializeFieldAttribute : Attribute;
