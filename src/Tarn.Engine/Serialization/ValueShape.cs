using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;

namespace Tarn.Engine.Serialization;

internal enum ValueKind
{
    /// <summary>Immutable values System.Text.Json reads directly: numbers, text, booleans, enums, vectors, colours.</summary>
    Plain,

    /// <summary>Other types System.Text.Json handles (dictionaries, dates); reference types are re-read per instance.</summary>
    Json,

    /// <summary>A scene object, component or asset.</summary>
    Reference,

    Array,
    List,

    /// <summary>A nested serialisable struct or [Serializable] class, saved field by field.</summary>
    Composite,
}

/// <summary>How values of one type are read, copied and written; worked out once per type.</summary>
internal sealed class ValueShape
{
    static readonly ConcurrentDictionary<Type, ValueShape> cache = new();

    static readonly HashSet<Type> plainTypes =
    [
        typeof(string), typeof(decimal), typeof(Vector2), typeof(Vector3), typeof(Vector4), typeof(Quaternion),
        typeof(Color), typeof(Color32), typeof(Rect),
    ];

    ValueShape(Type type)
    {
        Type = type;
        if (typeof(EngineObject).IsAssignableFrom(type)) Kind = ValueKind.Reference;
        else if (type.IsPrimitive || type.IsEnum || plainTypes.Contains(type)) Kind = ValueKind.Plain;
        else if (type.IsArray && type.GetArrayRank() == 1) { Kind = ValueKind.Array; ElementType = type.GetElementType(); }
        else if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) { Kind = ValueKind.List; ElementType = type.GetGenericArguments()[0]; }
        else if (IsComposite(type)) Kind = ValueKind.Composite;
        else Kind = ValueKind.Json;
    }

    public Type Type { get; }

    public ValueKind Kind { get; }

    public Type? ElementType { get; }

    public ValueShape Element => For(ElementType!);

    /// <summary>Makes an empty list (of that capacity) or an array of that length; compiled once, as reflection construction is slow per instance.</summary>
    public Func<int, IList> CreateSequence => createSequence ??= BuildSequenceFactory();

    Func<int, IList>? createSequence;

    Func<int, IList> BuildSequenceFactory()
    {
        var length = Expression.Parameter(typeof(int), "length");
        Expression body = Kind == ValueKind.Array
            ? Expression.NewArrayBounds(ElementType!, length)
            : Expression.New(Type.GetConstructor([typeof(int)])!, length);
        return Expression.Lambda<Func<int, IList>>(Expression.Convert(body, typeof(IList)), length).Compile();
    }

    public SerializedTypeInfo Members => SerializedTypeInfo.For(Type);

    /// <summary>True for shapes whose values can be shared between instances without copying.</summary>
    public bool IsImmutable => Kind == ValueKind.Plain || (Kind == ValueKind.Json && Type.IsValueType);

    public static ValueShape For(Type type) => cache.GetOrAdd(type, static t => new ValueShape(t));

    internal static void Forget(Func<Type, bool> isGoingAway) => TypeKeyedCache.Forget(cache, static type => type, isGoingAway);

    static bool IsComposite(Type type)
    {
        if (type.Namespace?.StartsWith("System", StringComparison.Ordinal) == true) return false;
        if (Nullable.GetUnderlyingType(type) is not null || type.IsAbstract || type.IsInterface || type.ContainsGenericParameters) return false;
        if (type.IsValueType) return true;
        return type.IsDefined(typeof(SerializableAttribute)) && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;
    }
}
