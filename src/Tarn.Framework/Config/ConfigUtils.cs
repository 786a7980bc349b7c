using System.Globalization;
using System.Linq.Expressions;
using System.Reflection;
using Tarn.Scripting;

/// <summary>
/// Turns configuration cell texts into typed values, arrays, lists of integer arrays and whole records. Records are
/// read from one row's cells, in column order, into the public fields of a record type in declaration order.
/// </summary>
public static class ConfigUtils
{
    public const char split_default = ';';
    public const char split_item = '_';
    public const char split_item_multi = '#';

    const NumberStyles IntegerStyle = NumberStyles.Integer;
    const NumberStyles FloatStyle = NumberStyles.Float;
    static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>The cache of record field facts; grows by one entry per record type and is never cleared.</summary>
    public static readonly Dictionary<Type, ObjectMetadata> object_metadata = [];

    /// <summary>
    /// Creates an instance of a script type by full name with the given arguments, or none for a type the domain does
    /// not hold; set by <see cref="RegisterScriptRedirections(ScriptDomain)"/>. Without it, "Lang" fields stay empty.
    /// </summary>
    internal static Func<string, object?[], object?>? appDomain;

    public static T GetValue<T>(string str) => (T)Convert.ChangeType(str, typeof(T), Invariant);

    public static int GetValue_int(string str) => int.Parse(str, IntegerStyle, Invariant);

    public static T[] GetArray<T>(string? str, char separator) => Split(str, separator, static s => GetValue<T>(s));

    public static byte[] GetArray_byte(string? str, char separator) => Split(str, separator, static s => byte.Parse(s, IntegerStyle, Invariant));

    public static short[] GetArray_short(string? str, char separator) => Split(str, separator, static s => short.Parse(s, IntegerStyle, Invariant));

    public static int[] GetArray_int(string? str, char separator) => Split(str, separator, static s => int.Parse(s, IntegerStyle, Invariant));

    public static long[] GetArray_long(string? str, char separator) => Split(str, separator, static s => long.Parse(s, IntegerStyle, Invariant));

    public static float[] GetArray_float(string? str, char separator) => Split(str, separator, static s => float.Parse(s, FloatStyle, Invariant));

    public static double[] GetArray_double(string? str, char separator) => Split(str, separator, static s => double.Parse(s, FloatStyle, Invariant));

    public static bool[] GetArray_bool(string? str, char separator) => Split(str, separator, static s => bool.Parse(s));

    public static string[] GetArray_string(string? str, char separator) => string.IsNullOrEmpty(str) ? [] : str.Split(separator);

    /// <summary>"1_2;3_4" is [1,2], [3,4]; an empty piece between separators is an empty array.</summary>
    public static List<int[]> GetListArray(string? str)
    {
        var result = new List<int[]>();
        if (string.IsNullOrEmpty(str)) return result;
        foreach (var piece in str.Split(split_default)) result.Add(GetArray<int>(piece, split_item));
        return result;
    }

    /// <summary>"1_2;3#4_5" is [[1,2],[3]], [[4,5]].</summary>
    public static List<List<int[]>> GetListListArray(string? str)
    {
        var result = new List<List<int[]>>();
        if (string.IsNullOrEmpty(str)) return result;
        foreach (var group in str.Split(split_item_multi))
        {
            var list = new List<int[]>();
            foreach (var piece in group.Split(split_default)) list.Add(GetArray<int>(piece, split_item));
            result.Add(list);
        }
        return result;
    }

    /// <summary>A record of the type read from a row's cells, created through the script domain when one is registered.</summary>
    public static object ToObject(Type type, string[] args) => ReadValue(type, args, appDomain);

    /// <summary>A record of <typeparamref name="T"/> read from a row's cells, created directly.</summary>
    public static T ToObject<T>(string[] args) => (T)ReadValue(typeof(T), args, null);

    /// <summary>The same as <see cref="ToObject{T}(string[])"/>; called from hot-fix code it is redirected the same way.</summary>
    public static T ToObjectWithEditor<T>(string[] args) => ToObject<T>(args);

    /// <summary>
    /// Registers the script domain: records and their "Lang" fields of hot-fix types are created through it, and hot-fix
    /// calls of <c>ToObject&lt;T&gt;</c> are redirected to <see cref="ILToObject"/>. Register before the assembly loads.
    /// </summary>
    public static void RegisterScriptRedirections(ScriptDomain appdomain)
    {
        ArgumentNullException.ThrowIfNull(appdomain);
        MakeCurrent(appdomain);
        foreach (var (method, replacement) in ScriptRedirections) appdomain.Redirections.Register(method, replacement);
    }

    /// <summary>
    /// The record readers hot-fix calls are redirected from (<c>ToObject&lt;T&gt;</c> and
    /// <c>ToObjectWithEditor&lt;T&gt;</c>, which must give equal records) and <see cref="ILToObject"/>, their replacement.
    /// </summary>
    public static IEnumerable<(MethodInfo Method, MethodInfo Replacement)> ScriptRedirections
    {
        get
        {
            var replacement = typeof(ConfigUtils).GetMethod(nameof(ILToObject))!;
            return typeof(ConfigUtils).GetMethods(BindingFlags.Public | BindingFlags.Static)
                .Where(m => (m.Name is nameof(ToObject) or nameof(ToObjectWithEditor)) && m.IsGenericMethodDefinition)
                .Select(m => (m, replacement));
        }
    }

    /// <summary>Creates records and "Lang" fields of hot-fix types through <paramref name="domain"/> from now on.</summary>
    internal static void MakeCurrent(ScriptDomain domain)
    {
        currentDomain = domain;
        // Only hot-fix types are created through the domain; framework record types are created directly.
        RegisterScriptRedirections((typeName, args) =>
            !domain.IsUnloaded && domain.TryGetType(typeName, out var scriptType) ? scriptType.CreateInstance(args) : null);
    }

    /// <summary>Lets go of <paramref name="domain"/> (being unloaded): its record metadata, and the instance factory when it is the current one.</summary>
    internal static void Forget(ScriptDomain domain)
    {
        foreach (var type in object_metadata.Keys.Where(domain.Involves).ToList()) object_metadata.Remove(type);
        if (!ReferenceEquals(currentDomain, domain)) return;
        currentDomain = null;
        appDomain = null;
    }

    static ScriptDomain? currentDomain;

    /// <summary>Sets how records and "Lang" fields of script types are created (type full name, constructor arguments).</summary>
    internal static void RegisterScriptRedirections(Func<string, object?[], object?> createScriptInstance)
    {
        appDomain = createScriptInstance ?? throw new ArgumentNullException(nameof(createScriptInstance));
    }

    /// <summary>What a script call of <c>ToObject&lt;T&gt;</c> runs instead: the record is created through the domain.</summary>
    public static T ILToObject<T>(string[]? args) => (T)ReadValue(typeof(T), args ?? [], appDomain);

    internal static object ReadValue(Type type, string[] args, Func<string, object?[], object?>? domain)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(args);
        if (!object_metadata.TryGetValue(type, out var metadata)) object_metadata[type] = metadata = BuildMetadata(type);
        var instance = (domain?.Invoke(type.FullName!, []) ?? Activator.CreateInstance(type))
            ?? throw new InvalidOperationException($"Could not create a record of {type.FullName}.");
        var fields = metadata.FieldInfo;
        for (var j = 0; j < fields.Length; j++)
        {
            ref readonly var field = ref fields[j];
            if (j >= args.Length)
                throw new ArgumentException($"Config row for {type.FullName} has {args.Length} cells, but field '{field.FieldInfo.Name}' is number {j + 1}.", nameof(args));
            try
            {
                field.Assign(instance, args[j], domain);
            }
            catch (Exception e) when (e is FormatException or OverflowException or InvalidCastException)
            {
                throw new FormatException($"Config {type.FullName}.{field.FieldInfo.Name} ({field.TypeName}): cell \"{args[j]}\" could not be read: {e.Message}", e);
            }
        }
        return instance;
    }

    static T[] Split<T>(string? str, char separator, Func<string, T> parse)
    {
        if (string.IsNullOrEmpty(str)) return [];
        var pieces = str.Split(separator);
        var result = new T[pieces.Length];
        for (var i = 0; i < pieces.Length; i++) result[i] = parse(pieces[i]);
        return result;
    }

    static ObjectMetadata BuildMetadata(Type type)
    {
        // Every public field takes a cell, readonly ones included, since cells map to fields by position; constants
        // are not stored in records and take none.
        var fields = type.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static)
            .Where(f => !f.IsLiteral)
            .OrderBy(f => f.MetadataToken)
            .Select(Describe)
            .ToArray();
        return new ObjectMetadata(fields);
    }

    static ObjectFieldMetadata Describe(FieldInfo field)
    {
        var t = field.FieldType;
        var meta = new ObjectFieldMetadata
        {
            FieldInfo = field,
            IsArray = t.IsArray,
            IsListArray = t == typeof(List<int[]>),
            IsListListArray = t == typeof(List<List<int[]>>),
            IsLang = t.Name == "Lang",
        };
        meta.TypeName = meta.IsLang ? t.FullName! : t.Name;
        meta.Assign = BuildAssigner(field, meta);
        return meta;
    }

    // One compiled assignment per field: parse the cell by the field's kind and store it without reflection. A field
    // the compiled code cannot store into (readonly) is stored by reflection; a struct record is written in its box.
    static Action<object, string?, Func<string, object?[], object?>?> BuildAssigner(FieldInfo field, in ObjectFieldMetadata meta)
    {
        var record = Expression.Parameter(typeof(object), "record");
        var cell = Expression.Parameter(typeof(string), "cell");
        var domain = Expression.Parameter(typeof(Func<string, object?[], object?>), "domain");
        Expression value = Parser(field.FieldType, meta, cell, domain);
        Expression body;
        if (field.IsInitOnly)
        {
            // A static readonly field cannot change once its type is initialised: it takes its cell and keeps its value.
            if (field.IsStatic) return static (_, _, _) => { };
            var setValue = typeof(FieldInfo).GetMethod(nameof(FieldInfo.SetValue), [typeof(object), typeof(object)])!;
            body = Expression.Call(Expression.Constant(field), setValue, record, Expression.Convert(value, typeof(object)));
        }
        else
        {
            var declaring = field.DeclaringType!;
            var target = field.IsStatic ? null
                : declaring.IsValueType ? Expression.Unbox(record, declaring) : Expression.Convert(record, declaring);
            body = Expression.Assign(Expression.Field(target, field), value);
        }
        return Expression.Lambda<Action<object, string?, Func<string, object?[], object?>?>>(body, record, cell, domain).Compile();
    }

    static Expression Parser(Type t, in ObjectFieldMetadata meta, ParameterExpression cell, ParameterExpression domain)
    {
        Expression Call(string method, params Expression[] args) =>
            Expression.Call(typeof(ConfigUtils).GetMethod(method, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static)!, args);
        var sep = Expression.Constant(split_default);
        if (meta.IsListListArray) return Call(nameof(GetListListArray), cell);
        if (meta.IsListArray) return Call(nameof(GetListArray), cell);
        if (meta.IsLang) return Expression.Convert(Call(nameof(CreateLang), Expression.Constant(meta.TypeName), cell, domain), t);
        if (meta.IsArray)
        {
            var reader = meta.TypeName switch
            {
                "Byte[]" => nameof(GetArray_byte),
                "Int16[]" => nameof(GetArray_short),
                "Int32[]" => nameof(GetArray_int),
                "Int64[]" => nameof(GetArray_long),
                "Single[]" => nameof(GetArray_float),
                "Double[]" => nameof(GetArray_double),
                "Boolean[]" => nameof(GetArray_bool),
                "String[]" => nameof(GetArray_string),
                _ => null,
            };
            return reader is null ? Expression.Default(t) : Expression.Convert(Call(reader, cell, sep), t);
        }
        Expression? scalar = meta.TypeName switch
        {
            "Byte" => Call(nameof(ParseByte), cell),
            "Int16" => Call(nameof(ParseShort), cell),
            "Int32" => Call(nameof(GetValue_int), Expression.Coalesce(cell, Expression.Constant(string.Empty))),
            "Int64" => Call(nameof(ParseLong), cell),
            "Single" => Call(nameof(ParseFloat), cell),
            "Double" => Call(nameof(ParseDouble), cell),
            "Boolean" => Call(nameof(ParseBool), cell),
            "DateTime" => Call(nameof(ParseDate), cell),
            "String" => cell,
            _ => null,
        };
        return scalar is null || scalar.Type != t ? Expression.Default(t) : scalar;
    }

    static byte ParseByte(string? s) => byte.Parse(s ?? "", IntegerStyle, Invariant);
    static short ParseShort(string? s) => short.Parse(s ?? "", IntegerStyle, Invariant);
    static long ParseLong(string? s) => long.Parse(s ?? "", IntegerStyle, Invariant);
    static float ParseFloat(string? s) => float.Parse(s ?? "", FloatStyle, Invariant);
    static double ParseDouble(string? s) => double.Parse(s ?? "", FloatStyle, Invariant);
    static bool ParseBool(string? s) => bool.Parse(s ?? "");
    static DateTime ParseDate(string? s) => DateTime.Parse(s ?? "", Invariant);

    static object? CreateLang(string typeName, string? cell, Func<string, object?[], object?>? domain) =>
        domain?.Invoke(typeName, [cell]);
}
