/// <summary>Names the table a record type is read from (default: the type's own name).</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class TableAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}

/// <summary>Names the column a property maps to (default: the property's name).</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class ColumnAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}

[AttributeUsage(AttributeTargets.Property)]
public sealed class PrimaryKeyAttribute : Attribute;

[AttributeUsage(AttributeTargets.Property)]
public sealed class AutoIncrementAttribute : Attribute;

/// <summary>Leaves a property out of the mapping.</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class IgnoreAttribute : Attribute;

[AttributeUsage(AttributeTargets.Property)]
public sealed class IndexedAttribute : Attribute
{
    public string? Name { get; set; }
    public int Order { get; set; }
    public bool Unique { get; set; }
}

[AttributeUsage(AttributeTargets.Property)]
public sealed class MaxLengthAttribute(int length) : Attribute
{
    public int Value { get; } = length;
}

[AttributeUsage(AttributeTargets.Property)]
public sealed class CollationAttribute(string collation) : Attribute
{
    public string Value { get; } = collation;
}

[AttributeUsage(AttributeTargets.Property)]
public sealed class NotNullAttribute : Attribute;

/// <summary>Mapping facts implied by naming conventions when a mapping is built.</summary>
[Flags]
public enum CreateFlags
{
    None = 0,
    /// <summary>A property named "Id" (any case) is the primary key.</summary>
    ImplicitPK = 1,
    ImplicitIndex = 2,
    AllImplicit = 3,
    /// <summary>The primary key auto-increments.</summary>
    AutoIncPK = 4,
}
