using System.Reflection;

namespace Tarn.Scripting;

/// <summary>
/// The framework members bound directly for hot-fix code. A binding names a member's definition, so binding
/// <c>Box&lt;T&gt;.Put</c> covers every instance of <c>Box</c>. When calls to unbound members are not allowed,
/// the load-time check accepts exactly these members (and redirected ones).
/// </summary>
public sealed class DirectBindingRegistry
{
    private const BindingFlags Everything = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private readonly Dictionary<string, DirectBinding> _bindings = new(StringComparer.Ordinal);

    public IReadOnlyCollection<DirectBinding> Bindings => _bindings.Values;

    public DirectBinding Register(MethodBase method) => Add(method);

    public DirectBinding Register(FieldInfo field) => Add(field);

    /// <summary>Binds a property's getter, setter, or both.</summary>
    public IReadOnlyList<DirectBinding> Register(PropertyInfo property, PropertyAccess access = PropertyAccess.ReadWrite)
    {
        ArgumentNullException.ThrowIfNull(property);
        var bound = new List<DirectBinding>(2);
        if (access.HasFlag(PropertyAccess.Read))
        {
            bound.Add(Add(property.GetGetMethod(true) ?? throw new ArgumentException($"Property '{property.DeclaringType}.{property.Name}' has no getter.", nameof(property))));
        }
        if (access.HasFlag(PropertyAccess.Write))
        {
            bound.Add(Add(property.GetSetMethod(true) ?? throw new ArgumentException($"Property '{property.DeclaringType}.{property.Name}' has no setter.", nameof(property))));
        }
        return bound;
    }

    /// <summary>
    /// Binds every member of <paramref name="type"/> with one of the given names: all overloads of a method,
    /// both accessors of a property, the add and remove of an event, a field; ".ctor" names the constructors.
    /// </summary>
    public IReadOnlyList<DirectBinding> Register(Type type, params string[] memberNames)
    {
        ArgumentNullException.ThrowIfNull(type);
        var bound = new List<DirectBinding>();
        foreach (var name in memberNames)
        {
            var members = type.GetMember(name, Everything);
            if (members.Length == 0)
            {
                throw new ArgumentException($"Type '{type.FullName}' has no member named '{name}' to bind.", nameof(memberNames));
            }
            foreach (var member in members)
            {
                switch (member)
                {
                    case MethodBase method:
                        bound.Add(Add(method));
                        break;
                    case FieldInfo field:
                        bound.Add(Add(field));
                        break;
                    case PropertyInfo property:
                        bound.AddRange(property.GetAccessors(true).Select(Add));
                        break;
                    case EventInfo @event:
                        bound.AddRange(new[] { @event.GetAddMethod(true), @event.GetRemoveMethod(true) }.OfType<MethodInfo>().Select(Add));
                        break;
                }
            }
        }
        return bound;
    }

    public bool IsBound(MemberInfo member) => _bindings.ContainsKey(MemberKey.Of(member));

    internal bool Contains(string key) => _bindings.ContainsKey(key);

    private DirectBinding Add(MemberInfo member)
    {
        var key = MemberKey.Of(member);
        if (!_bindings.TryGetValue(key, out var binding))
        {
            binding = new DirectBinding(member, key);
            _bindings.Add(key, binding);
        }
        return binding;
    }
}
