using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Tarn.Engine.Serialization;

/// <summary>
/// The saved fields of a component or nested serialisable type, found once per type: public instance fields and
/// non-public ones marked <see cref="SerializeFieldAttribute"/>, minus read-only and <see cref="NonSerializedAttribute"/> ones.
/// </summary>
internal sealed class SerializedTypeInfo
{
    static readonly ConcurrentDictionary<Type, SerializedTypeInfo> cache = new();

    readonly Dictionary<string, SerializedField> byName;

    SerializedTypeInfo(Type type)
    {
        Type = type;
        var fields = new List<SerializedField>();
        byName = new Dictionary<string, SerializedField>(StringComparer.Ordinal);
        // Base class fields first, so the saved order follows the declaration order a reader expects.
        var chain = new Stack<Type>();
        for (var t = type; t is not null && !IsEngineBase(t); t = t.BaseType) chain.Push(t);
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!IsSaved(f)) continue;
                var name = JsonName(f);
                if (byName.ContainsKey(name)) continue;
                var field = new SerializedField(name, f);
                fields.Add(field);
                byName[name] = field;
            }
        }
        Fields = [.. fields];
    }

    public Type Type { get; }

    public SerializedField[] Fields { get; }

    public static SerializedTypeInfo For(Type type) => cache.GetOrAdd(type, static t => new SerializedTypeInfo(t));

    internal static void Forget(Func<Type, bool> isGoingAway) => TypeKeyedCache.Forget(cache, static type => type, isGoingAway);

    public SerializedField? Find(string name) => byName.GetValueOrDefault(name);

    static bool IsEngineBase(Type t) => t == typeof(object) || t == typeof(ValueType) || t == typeof(Component) || t == typeof(EngineObject);

    static bool IsSaved(FieldInfo f)
    {
        if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute))) return false;
        if (f.FieldType.IsPointer || f.FieldType.IsByRefLike || typeof(Delegate).IsAssignableFrom(f.FieldType)) return false;
        if (f.IsPublic) return !f.IsDefined(typeof(CompilerGeneratedAttribute));
        return f.IsDefined(typeof(SerializeFieldAttribute));
    }

    static string JsonName(FieldInfo f)
    {
        // "[field: SerializeField] public int Level { get; set; }" saves as "Level".
        if (f.GetCustomAttribute<SerializeFieldAttribute>()?.Name is { Length: > 0 } given) return given;
        var n = f.Name;
        return n.StartsWith('<') && n.EndsWith(">k__BackingField", StringComparison.Ordinal) ? n[1..n.IndexOf('>')] : n;
    }
}
