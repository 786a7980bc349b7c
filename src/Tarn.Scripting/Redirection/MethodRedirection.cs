using System.Reflection;

namespace Tarn.Scripting;

/// <summary>Hot-fix calls of <see cref="Target"/> are rewritten to calls of the static <see cref="Replacement"/>.</summary>
/// <param name="Target">The framework method (its definition for generic methods).</param>
/// <param name="Replacement">A static method taking the target's instance first (for instance targets), then its parameters.</param>
/// <param name="Signature">The target's readable signature.</param>
public sealed record MethodRedirection(MethodInfo Target, MethodInfo Replacement, string Signature)
{
    public override string ToString() => $"{Signature} -> {CallbackForms.Describe(Replacement)}";
}
