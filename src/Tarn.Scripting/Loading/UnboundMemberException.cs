namespace Tarn.Scripting;

/// <summary>
/// A hot-fix assembly calls framework members that are neither directly bound nor redirected while
/// calls to unbound members are not allowed. The message lists every refused member and where the code uses it.
/// </summary>
public sealed class UnboundMemberException : ScriptLoadException
{
    internal UnboundMemberException(string assemblyName, IReadOnlyList<RefusedMember> refused)
        : base(BuildMessage(assemblyName, refused))
    {
        AssemblyName = assemblyName;
        Refused = refused;
        RefusedMembers = [.. refused.Select(member => member.Member)];
    }

    /// <summary>The hot-fix assembly that was refused.</summary>
    public string AssemblyName { get; }

    /// <summary>Each refused member as "declaring type::member(parameters) : type  [assembly]", in signature order.</summary>
    public IReadOnlyList<string> RefusedMembers { get; }

    /// <summary>Each refused member with the places that use it.</summary>
    public IReadOnlyList<RefusedMember> Refused { get; }

    private static string BuildMessage(string assemblyName, IReadOnlyList<RefusedMember> refused) =>
        $"Script assembly '{assemblyName}' calls {refused.Count} framework member(s) that are neither directly bound nor redirected, "
        + "and calls to unbound framework members are not allowed:" + Environment.NewLine
        + string.Join(Environment.NewLine, refused.Select(Describe));

    private static string Describe(RefusedMember member) =>
        "  " + member.Member + string.Concat(member.UsedIn.Select(site => Environment.NewLine + "      used in " + site));
}
