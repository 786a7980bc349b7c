namespace Tarn.Scripting;

/// <summary>
/// A hot-fix assembly calls framework members that are neither directly bound nor redirected while
/// calls to unbound members are not allowed. The message lists every refused member.
/// </summary>
public sealed class UnboundMemberException : ScriptLoadException
{
    internal UnboundMemberException(string assemblyName, IReadOnlyList<string> refusedMembers)
        : base(BuildMessage(assemblyName, refusedMembers))
    {
        AssemblyName = assemblyName;
        RefusedMembers = refusedMembers;
    }

    /// <summary>The hot-fix assembly that was refused.</summary>
    public string AssemblyName { get; }

    /// <summary>Each refused member as "declaring type::member(parameters) : type  [assembly]", in signature order.</summary>
    public IReadOnlyList<string> RefusedMembers { get; }

    private static string BuildMessage(string assemblyName, IReadOnlyList<string> refused) =>
        $"Script assembly '{assemblyName}' calls {refused.Count} framework member(s) that are neither directly bound nor redirected, "
        + "and calls to unbound framework members are not allowed:" + Environment.NewLine
        + string.Join(Environment.NewLine, refused.Select(member => "  " + member));
}
