using System.Linq.Expressions;
using System.Reflection;

namespace Tarn.Engine.Serialization;

/// <summary>
/// One saved field of a type. Its first reads and writes go through reflection; a field used often gets an accessor
/// pair compiled for it.
/// </summary>
/// <remarks>
/// Compiling a pair costs about as much as a few hundred reflective calls, so a field set once (a screen built at
/// start-up) never pays for it, and a field of a template instantiated again and again soon runs compiled.
/// </remarks>
internal sealed class SerializedField
{
    const int UsesBeforeCompiling = 64;

    ValueShape? shape;
    Func<object, object?>? compiledGet;
    Action<object, object?>? compiledSet;
    int uses;

    public SerializedField(string name, FieldInfo field)
    {
        Name = name;
        Field = field;
        FieldType = field.FieldType;
    }

    /// <summary>The name in JSON: the field name, or the property name for an auto-property's backing field.</summary>
    public string Name { get; }

    public FieldInfo Field { get; }

    public Type FieldType { get; }

    /// <summary>Resolved on first use so self-referencing serialisable types do not recurse while being described.</summary>
    public ValueShape Shape => shape ??= ValueShape.For(FieldType);

    public object? Get(object target) => compiledGet is { } get ? get(target) : Reflected().GetValue(target);

    public void Set(object target, object? value)
    {
        if (compiledSet is { } set) set(target, value);
        else Reflected().SetValue(target, value);
    }

    FieldInfo Reflected()
    {
        // Fields of structs live in a boxed copy; reflection writes into that box, which a compiled cast would not.
        // Counting from two threads at once may miss a use or compile twice: both are harmless.
        if (++uses == UsesBeforeCompiling && !Field.DeclaringType!.IsValueType) (compiledGet, compiledSet) = Compile(Field);
        return Field;
    }

    static (Func<object, object?>, Action<object, object?>) Compile(FieldInfo field)
    {
        var owner = field.DeclaringType!;
        var target = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(typeof(object), "value");
        var access = Expression.Field(Expression.Convert(target, owner), field);
        var get = Expression.Lambda<Func<object, object?>>(Expression.Convert(access, typeof(object)), target).Compile();
        var set = Expression.Lambda<Action<object, object?>>(Expression.Assign(access, Expression.Convert(value, field.FieldType)), target, value).Compile();
        return (get, set);
    }
}
