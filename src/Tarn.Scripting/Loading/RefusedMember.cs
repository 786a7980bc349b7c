namespace Tarn.Scripting;

/// <summary>A framework member the unbound-member check refused, and the hot-fix methods (with file and line when symbols were given) that use it.</summary>
public sealed record RefusedMember(string Member, IReadOnlyList<string> UsedIn);
