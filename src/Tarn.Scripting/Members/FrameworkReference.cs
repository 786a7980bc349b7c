namespace Tarn.Scripting;

/// <summary>One member reference of a hot-fix assembly to a member of a framework assembly.</summary>
/// <param name="Token">The member reference's metadata token in the hot-fix assembly.</param>
/// <param name="AssemblyName">The framework assembly that defines the member.</param>
/// <param name="Key">The member's signature text (see <see cref="MemberKey"/>).</param>
internal readonly record struct FrameworkReference(int Token, string AssemblyName, string Key)
{
    public override string ToString() => $"{Key}  [{AssemblyName}]";
}
