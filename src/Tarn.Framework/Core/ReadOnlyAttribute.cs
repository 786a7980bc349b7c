/// <summary>Shows a field read-only in the template editor; it does nothing at run time.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public sealed class ReadOnlyAttribute : Attribute;
