using System.Linq.Expressions;
using System.Reflection;

namespace Tarn.Engine.Serialization;

/// <summary>One saved field of a type, with an accessor pair compiled once.</summary>
internal sealed class SerializedField
{
    ValueShape? shape;

    public SerializedField(string name, FieldInfo field)
    {
        Name = name;
        Field = field;
        FieldType = field.FieldType;
        (Get, Set) = BuildAccessors(field);
    }

    /// <summary>The name in JSON: the field name, or the property name for an auto-property's backing field.</summary>
    public string Name { get; }

    public FieldInfo Field { get; }

    public Type FieldType { get; }

    /// <summary>Resolved on first use so self-referencing serialisable types do not recurse while being described.</summary>
    public ValueShape Shape => shape ??= ValueShape.For(FieldType);

    public Func<object, object?> Get { get; }

    public Action<object, object?> Set { get; }

    static (Func<object, object?>, Action<object, object?>) BuildAccessors(FieldInfo field)
    {
        var owner = field.DeclaringType!;
        // Fields of structs live in a boxed copy; reflection writes into that box, which a compiled cast would not.
        if (owner.IsValueType) return (field.GetValue, field.SetValue);
        var target = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(typeof(object), "value");
        var access = Expression.Field(Expression.Convert(target, owner), field);
        var get = Expression.Lambda<Func<object, object?>>(Expression.Convert(access, typeof(object)), target).Compile();
        var set = Expression.Lambda<Action<object, object?>>(Expression.Assign(access, Expression.Convert(value, field.FieldType)), target, value).Compile();
        return (get, set);
    }
}
