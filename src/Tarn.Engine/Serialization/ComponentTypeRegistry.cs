using System.Reflection;

namespace Tarn.Engine.Serialization;

/// <summary>
/// The component types templates may name, by short type name (when unambiguous) or by full name. Register the
/// types or whole assemblies (the hot-fix assembly, the framework) before reading templates that use them.
/// </summary>
public sealed class ComponentTypeRegistry
{
    readonly Lock gate = new();
    readonly Dictionary<string, Type?> byName = new(StringComparer.Ordinal);
    readonly HashSet<Type> registered = [];

    /// <summary>The registry templates use unless given another; it starts with the engine's own components.</summary>
    public static ComponentTypeRegistry Default { get; } = CreateWithEngineTypes();

    static ComponentTypeRegistry CreateWithEngineTypes()
    {
        var registry = new ComponentTypeRegistry();
        registry.RegisterAssembly(typeof(Component).Assembly);
        return registry;
    }

    public void Register<T>() where T : Component => Register(typeof(T));

    public void Register(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!IsTemplateComponent(type))
            throw new ArgumentException($"'{type.FullName}' is not a concrete component type a template can add.", nameof(type));
        lock (gate) AddUnlocked(type);
    }

    void AddUnlocked(Type type)
    {
        if (!registered.Add(type)) return;
        byName[type.FullName!] = type;
        // Two types sharing a short name make that name ambiguous: templates must then use full names.
        byName[type.Name] = byName.TryGetValue(type.Name, out var existing) && existing != type ? null : type;
    }

    /// <summary>Registers every concrete component type of the assembly; returns how many it found.</summary>
    public int RegisterAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = [.. e.Types.Where(t => t is not null)!]; }
        var count = 0;
        foreach (var type in types)
        {
            if (!IsTemplateComponent(type)) continue;
            Register(type);
            count++;
        }
        return count;
    }

    /// <summary>Forgets the types of an assembly (a hot-fix assembly about to be unloaded); returns how many were removed.</summary>
    public int UnregisterAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        return Forget(t => t.Assembly == assembly);
    }

    /// <summary>Forgets every registered type that <paramref name="isGoingAway"/> picks; returns how many were removed.</summary>
    public int Forget(Func<Type, bool> isGoingAway)
    {
        ArgumentNullException.ThrowIfNull(isGoingAway);
        lock (gate)
        {
            var removed = registered.RemoveWhere(t => isGoingAway(t));
            if (removed == 0) return 0;
            byName.Clear();
            var remaining = registered.ToArray();
            registered.Clear();
            foreach (var type in remaining) AddUnlocked(type);
            return removed;
        }
    }

    /// <summary>The type of that name; false when it is unknown or its short name is ambiguous (see <paramref name="reason"/>).</summary>
    public bool TryResolve(string name, out Type type, out string reason)
    {
        lock (gate)
        {
            if (byName.TryGetValue(name, out var found))
            {
                if (found is not null) { type = found; reason = ""; return true; }
                var candidates = registered.Where(t => t.Name == name).Select(t => t.FullName);
                reason = $"component type name '{name}' is ambiguous; use one of {string.Join(", ", candidates)}";
            }
            else reason = $"unknown component type '{name}'" + NearestName.Hint(name, registered.Select(t => t.Name));
        }
        type = null!;
        return false;
    }

    /// <summary>Every registered type, ordered by full name.</summary>
    public Type[] RegisteredTypes()
    {
        lock (gate) return [.. registered.OrderBy(t => t.FullName, StringComparer.Ordinal)];
    }

    /// <summary>The name a template writes for the type: its short name when that resolves back to it, else its full name.</summary>
    public string NameOf(Type type)
    {
        lock (gate)
            return byName.TryGetValue(type.Name, out var t) && t == type ? type.Name : type.FullName ?? type.Name;
    }

    static bool IsTemplateComponent(Type type) =>
        typeof(Component).IsAssignableFrom(type) && !type.IsAbstract && !type.ContainsGenericParameters && !typeof(Transform).IsAssignableFrom(type);
}
