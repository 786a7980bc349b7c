using System.Reflection;

namespace Tarn.Scripting;

/// <summary>
/// Method redirections of a domain. Registrations apply to assemblies loaded afterwards: their call sites
/// are rewritten at load time. The first registration for a method wins; later ones are ignored and reported.
/// </summary>
public sealed class MethodRedirectionRegistry
{
    private readonly Dictionary<string, MethodRedirection> _redirections = new(StringComparer.Ordinal);
    private readonly List<MethodRedirection> _ignored = new();
    private readonly Action<string> _report;

    internal MethodRedirectionRegistry(Action<string> report)
    {
        _report = report;
    }

    public IReadOnlyCollection<MethodRedirection> Redirections => _redirections.Values;

    /// <summary>Registrations that came after another one for the same method.</summary>
    public IReadOnlyList<MethodRedirection> Ignored => _ignored;

    /// <summary>
    /// Redirects hot-fix calls of <paramref name="target"/> to <paramref name="replacement"/>. A generic method
    /// definition is redirected to a generic replacement of the same arity, called with the call's type arguments.
    /// Returns false when the method was already redirected (the earlier registration stays).
    /// </summary>
    public bool Register(MethodInfo target, MethodInfo replacement)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(replacement);
        if (target.IsGenericMethod && !target.IsGenericMethodDefinition)
        {
            target = target.GetGenericMethodDefinition();
        }
        Validate(target, replacement);

        var redirection = new MethodRedirection(target, replacement, MemberKey.Of(target));
        if (_redirections.TryGetValue(redirection.Signature, out var first))
        {
            _ignored.Add(redirection);
            _report($"Redirection of {redirection.Signature} to {CallbackForms.Describe(replacement)} ignored: it is already redirected to {CallbackForms.Describe(first.Replacement)}.");
            return false;
        }
        _redirections.Add(redirection.Signature, redirection);
        return true;
    }

    public bool IsRedirected(MethodInfo method) => _redirections.ContainsKey(MemberKey.Of(method));

    internal bool TryGet(string key, out MethodRedirection redirection) => _redirections.TryGetValue(key, out redirection!);

    private static void Validate(MethodInfo target, MethodInfo replacement)
    {
        string Fail(string why) => $"Cannot redirect {MemberKey.Of(target)} to {CallbackForms.Describe(replacement)}: {why}.";

        if (target.DeclaringType is null || target.DeclaringType.IsGenericType)
        {
            throw new ArgumentException(Fail("methods of generic types cannot be redirected"), nameof(target));
        }
        if (!replacement.IsStatic)
        {
            throw new ArgumentException(Fail("the replacement must be static"), nameof(replacement));
        }
        if (replacement.IsGenericMethod && !replacement.IsGenericMethodDefinition)
        {
            replacement = replacement.GetGenericMethodDefinition();
        }
        var arity = target.IsGenericMethodDefinition ? target.GetGenericArguments().Length : 0;
        var replacementArity = replacement.IsGenericMethodDefinition ? replacement.GetGenericArguments().Length : 0;
        if (arity != replacementArity)
        {
            throw new ArgumentException(Fail($"the target has {arity} type parameter(s), the replacement {replacementArity}"), nameof(replacement));
        }

        var expected = target.GetParameters().Select(p => MemberKey.TypeName(p.ParameterType)).ToList();
        var actual = replacement.GetParameters();
        var offset = 0;
        if (!target.IsStatic)
        {
            if (actual.Length == 0 || !actual[0].ParameterType.IsAssignableFrom(target.DeclaringType) || target.DeclaringType.IsValueType)
            {
                throw new ArgumentException(Fail($"an instance target needs the replacement to take a '{target.DeclaringType.FullName}' (class) first"), nameof(replacement));
            }
            offset = 1;
        }
        var actualNames = actual.Skip(offset).Select(p => MemberKey.TypeName(p.ParameterType)).ToList();
        if (!expected.SequenceEqual(actualNames))
        {
            throw new ArgumentException(Fail($"parameters ({string.Join(", ", actualNames)}) do not match the target's ({string.Join(", ", expected)})"), nameof(replacement));
        }
        if (MemberKey.TypeName(target.ReturnType) != MemberKey.TypeName(replacement.ReturnType))
        {
            throw new ArgumentException(Fail($"it returns {MemberKey.TypeName(replacement.ReturnType)}, the target {MemberKey.TypeName(target.ReturnType)}"), nameof(replacement));
        }
    }
}
