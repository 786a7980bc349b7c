using System.Reflection;

namespace Tarn.Scripting;

/// <summary>A framework member that hot-fix code may call directly.</summary>
/// <param name="Member">The bound method, constructor, accessor or field (its definition for generic types).</param>
/// <param name="Signature">Its readable signature, as the load-time check reports members.</param>
public sealed record DirectBinding(MemberInfo Member, string Signature)
{
    public override string ToString() => Signature;
}
