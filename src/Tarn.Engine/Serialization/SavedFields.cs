using System.Reflection;

namespace Tarn.Engine.Serialization;

/// <summary>One saved field of a component type, as templates write it: its JSON name and the field behind it.</summary>
public readonly record struct SavedField(string Name, FieldInfo Field);

/// <summary>The saved fields of a type in the order templates write them, for tools that show or edit them.</summary>
public static class SavedFields
{
    public static SavedField[] Of(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var fields = SerializedTypeInfo.For(type).Fields;
        var result = new SavedField[fields.Length];
        for (var i = 0; i < fields.Length; i++) result[i] = new SavedField(fields[i].Name, fields[i].Field);
        return result;
    }
}
