namespace Tarn.Engine;

/// <summary>
/// Orders a component type's every-frame and after-updates callbacks: lower runs first; equal orders run in creation order.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
