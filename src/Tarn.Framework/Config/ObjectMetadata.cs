using System.Reflection;

/// <summary>The cached field facts of one record type, in declaration order.</summary>
public sealed class ObjectMetadata
{
    internal ObjectMetadata(ObjectFieldMetadata[] fields) => FieldInfo = fields;

    public ObjectFieldMetadata[] FieldInfo { get; }
}

/// <summary>What the record reader needs to know of one public field.</summary>
public struct ObjectFieldMetadata
{
    public FieldInfo FieldInfo;
    public bool IsArray;
    public bool IsListArray;
    public bool IsListListArray;

    /// <summary>The simple name of the field's type ("Int32", "Int32[]", "String"), or the full name for a "Lang" field.</summary>
    public string TypeName;
    public bool IsLang;

    /// <summary>Parses a cell and assigns it to the field of a record, built once per field.</summary>
    internal Action<object, string?, Func<string, object?[], object?>?> Assign;
}
