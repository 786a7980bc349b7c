/// <summary>Marks a framework class as a cross-binding adaptor; the binding set-up registers every such class it finds.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ILAdapterAttribute : Attribute
{
}
