/// <summary>Marks a framework member meant for hot-fix code; a note for readers and tools, with no effect at run time.</summary>
[AttributeUsage(AttributeTargets.All, Inherited = false)]
public sealed class ILBindingAttribute : Attribute
{
}
