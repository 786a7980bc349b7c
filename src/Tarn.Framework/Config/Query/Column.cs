using System.Reflection;

/// <summary>One mapped property of a record type.</summary>
public sealed class Column
{
    readonly PropertyInfo property;

    internal Column(PropertyInfo property, CreateFlags flags)
    {
        this.property = property;
        Name = property.GetCustomAttribute<ColumnAttribute>()?.Name ?? property.Name;
        ColumnType = property.PropertyType;
        IsPK = property.GetCustomAttribute<PrimaryKeyAttribute>() is not null
            || (flags.HasFlag(CreateFlags.ImplicitPK) && string.Equals(property.Name, "Id", StringComparison.OrdinalIgnoreCase));
        IsAutoInc = property.GetCustomAttribute<AutoIncrementAttribute>() is not null || (IsPK && flags.HasFlag(CreateFlags.AutoIncPK));
        Collation = property.GetCustomAttribute<CollationAttribute>()?.Value ?? string.Empty;
        Indices = [.. property.GetCustomAttributes<IndexedAttribute>()];
        IsNullable = !IsPK && property.GetCustomAttribute<NotNullAttribute>() is null;
        MaxStringLength = property.GetCustomAttribute<MaxLengthAttribute>()?.Value;
        Reader = ColumnReader.Build(property);
    }

    public string Name { get; }

    public string PropertyName => property.Name;

    public Type ColumnType { get; }

    public bool IsPK { get; }

    public bool IsAutoInc { get; }

    public string Collation { get; }

    public IReadOnlyList<IndexedAttribute> Indices { get; }

    public bool IsNullable { get; }

    public int? MaxStringLength { get; }

    /// <summary>Reads the statement's current-row value at a column index and assigns it to the record's property.</summary>
    internal ColumnReader.Assign Reader { get; }

    public void SetValue(object record, object? value) => property.SetValue(record, value);

    public object? GetValue(object record) => property.GetValue(record);

    public override string ToString() => $"{Name} ({ColumnType.Name})";
}
