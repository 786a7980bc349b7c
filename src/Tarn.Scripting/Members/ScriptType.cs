using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Tarn.Scripting;

/// <summary>A type of a script assembly, with its method handles resolved on first lookup and cached.</summary>
public sealed class ScriptType
{
    private const BindingFlags DeclaredMethods = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private readonly Dictionary<(string Name, int ParameterCount), ScriptMethod?> _methods = new();

    internal ScriptType(ScriptDomain domain, Type type)
    {
        Domain = domain;
        Type = type;
        FullName = type.FullName ?? type.Name;
    }

    public ScriptDomain Domain { get; }

    /// <summary>The runtime type; hot-fix types are real types of the domain's collectible context.</summary>
    public Type Type { get; }

    public string FullName { get; }

    /// <summary>
    /// The method <paramref name="name"/> with <paramref name="parameterCount"/> parameters, declared here or inherited
    /// (the most derived first; among overloads of one count, the first declared).
    /// </summary>
    /// <exception cref="ScriptMemberNotFoundException">No such method exists.</exception>
    public ScriptMethod GetMethod(string name, int parameterCount) =>
        TryGetMethod(name, parameterCount, out var method)
            ? method
            : throw new ScriptMemberNotFoundException($"Script type '{FullName}' has no method '{name}' with {parameterCount} parameter(s).");

    public bool TryGetMethod(string name, int parameterCount, [NotNullWhen(true)] out ScriptMethod? method)
    {
        ArgumentNullException.ThrowIfNull(name);
        Domain.ThrowIfUnloaded();
        if (!_methods.TryGetValue((name, parameterCount), out method))
        {
            method = Find(name, parameterCount) is { } info ? new ScriptMethod(this, info) : null;
            _methods.Add((name, parameterCount), method);
        }
        return method is not null;
    }

    /// <summary>This type's most derived override of <paramref name="baseMethod"/>, or null when it does not override it.</summary>
    public MethodInfo? GetOverride(MethodInfo baseMethod)
    {
        ArgumentNullException.ThrowIfNull(baseMethod);
        var root = baseMethod.GetBaseDefinition();
        for (var type = Type; type is not null && type != baseMethod.DeclaringType; type = type.BaseType)
        {
            foreach (var method in type.GetMethods(DeclaredMethods))
            {
                if (method.Name == baseMethod.Name && method != root && method.GetBaseDefinition() == root)
                {
                    return method;
                }
            }
        }
        return null;
    }

    /// <summary>Creates an instance, running the constructor that fits <paramref name="args"/>.</summary>
    public object CreateInstance(params object?[]? args)
    {
        Domain.ThrowIfUnloaded();
        try
        {
            return Activator.CreateInstance(Type, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DoNotWrapExceptions, null, args, null)!;
        }
        catch (MissingMethodException ex)
        {
            throw new ScriptMemberNotFoundException($"Script type '{FullName}' has no constructor with {args?.Length ?? 0} parameter(s) that fits the given arguments: {ex.Message}");
        }
    }

    public override string ToString() => FullName;

    private MethodInfo? Find(string name, int parameterCount)
    {
        for (var type = Type; type is not null; type = type.BaseType)
        {
            foreach (var method in type.GetMethods(DeclaredMethods))
            {
                if (method.Name == name && !method.IsGenericMethodDefinition && method.GetParameters().Length == parameterCount)
                {
                    return method;
                }
            }
        }
        return null;
    }
}
