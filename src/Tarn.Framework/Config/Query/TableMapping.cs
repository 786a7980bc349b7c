using System.Reflection;

/// <summary>How a record type maps to a table: its name, key and columns in property declaration order.</summary>
public sealed class TableMapping
{
    internal TableMapping(Type type, CreateFlags flags)
    {
        MappedType = type;
        TableName = type.GetCustomAttribute<TableAttribute>()?.Name ?? type.Name;
        // Columns map by position, so every property with a setter counts, whatever the setter's access.
        Columns = [.. DeclaredProperties(type)
            .Where(p => p.SetMethod is not null && p.GetIndexParameters().Length == 0 && p.GetCustomAttribute<IgnoreAttribute>() is null)
            .Select(p => new Column(p, flags))];
        PK = Columns.FirstOrDefault(c => c.IsPK);
        GetByPrimaryKeySql = PK is null
            ? $"select * from \"{TableName}\" limit 1"
            : $"select * from \"{TableName}\" where \"{PK.Name}\" = ?";
    }

    public Type MappedType { get; }

    public string TableName { get; }

    public Column[] Columns { get; }

    public Column? PK { get; }

    public string GetByPrimaryKeySql { get; }

    public Column? FindColumn(string name) => Array.Find(Columns, c => string.Equals(c.Name, name, StringComparison.OrdinalIgnoreCase));

    public Column? FindColumnWithPropertyName(string name) => Array.Find(Columns, c => c.PropertyName == name);

    // Base type properties first, then the type's own, each in declaration (metadata) order.
    static IEnumerable<PropertyInfo> DeclaredProperties(Type type)
    {
        var chain = new Stack<Type>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType) chain.Push(t);
        foreach (var t in chain)
            foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly).OrderBy(p => p.MetadataToken))
                yield return p;
    }
}
