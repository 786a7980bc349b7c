using System.Collections;
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace Tarn.Engine.Serialization;

/// <summary>
/// Writes the reference of the components templates may name, as Markdown: for each registered type its saved
/// fields, the JSON each takes, its default (the value a new component holds) and its meaning (the field's or its
/// property's <c>&lt;summary&gt;</c> in the assembly's XML docs beside it).
/// </summary>
public static partial class ComponentReference
{
    /// <summary>The reference of every type of <paramref name="registry"/>, grouped by assembly in the order given by <paramref name="sections"/>.</summary>
    /// <param name="sections">Each assembly whose components are listed and the heading of its section.</param>
    public static string Write(ComponentTypeRegistry registry, IReadOnlyList<(Assembly Assembly, string Heading)> sections)
    {
        ArgumentNullException.ThrowIfNull(registry);
        ArgumentNullException.ThrowIfNull(sections);
        var types = registry.RegisteredTypes();
        var text = new StringBuilder();
        text.Append("""
            # Component reference

            Generated from the component registry and the XML docs by `tarn docs components`; do not edit it by hand.

            A template, prefab or scene names a component by its `type` and sets its saved fields in `fields`
            (see [templates.md](../templates.md)); a field left out keeps the default below. The build
            (`tarn content build`) checks every name, field and value against this same registry.


            """);
        var made = World.Current is null ? World.Create() : null;
        try
        {
            foreach (var (assembly, heading) in sections)
            {
                var listed = types.Where(t => t.Assembly == assembly).OrderBy(t => registry.NameOf(t), StringComparer.Ordinal).ToArray();
                text.Append("## ").Append(heading).Append("\n\n");
                text.Append(string.Join(", ", listed.Select(t => $"[{registry.NameOf(t)}](#{Anchor(registry.NameOf(t))})"))).Append("\n\n");
                foreach (var type in listed) WriteType(text, type, registry.NameOf(type));
            }
        }
        finally
        {
            made?.Dispose();
        }
        return text.ToString().TrimEnd('\n') + "\n";
    }

    static void WriteType(StringBuilder text, Type type, string name)
    {
        text.Append("### ").Append(name).Append("\n\n");
        var summary = XmlDocs.For(type.Assembly).Summary("T:" + DocName(type));
        text.Append('`').Append(type.FullName).Append('`');
        if (type.BaseType is { } baseType && baseType != typeof(Component)) text.Append(" (a ").Append(baseType.Name).Append(')');
        text.Append(summary.Length > 0 ? ": " + summary : ".").Append("\n\n");
        var fields = SerializedTypeInfo.For(type).Fields;
        if (fields.Length == 0)
        {
            text.Append("No saved fields.\n\n");
            return;
        }
        var defaults = NewInstance(type);
        text.Append("| Field | JSON | Default | Meaning |\n|---|---|---|---|\n");
        foreach (var field in fields)
        {
            text.Append("| `").Append(field.Name).Append("` | ").Append(Cell(JsonValueForm.Of(field.FieldType)))
                .Append(" | ").Append(Cell(defaults is null ? "" : DefaultOf(field, defaults)))
                .Append(" | ").Append(Cell(FieldSummary(field))).Append(" |\n");
        }
        text.Append('\n');
    }

    /// <summary>The field's own summary, else that of the property it is saved for (a private field behind a public property).</summary>
    static string FieldSummary(SerializedField field)
    {
        // An inherited field is documented in its declaring type's assembly.
        var docs = XmlDocs.For(field.Field.DeclaringType!.Assembly);
        var owner = DocName(field.Field.DeclaringType!);
        var own = docs.Summary($"F:{owner}.{field.Field.Name}");
        if (own.Length > 0) return own;
        var property = docs.Summary($"P:{owner}.{field.Name}");
        if (property.Length > 0) return property;
        // "[SerializeField("text")] string textValue" behind "public string text": the property goes by the saved name.
        var byName = field.Field.DeclaringType!.GetProperty(field.Name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        return byName is null ? "" : docs.Summary($"P:{DocName(byName.DeclaringType!)}.{byName.Name}");
    }

    static object? NewInstance(Type type)
    {
        try { return Activator.CreateInstance(type, nonPublic: true); }
        catch (TargetInvocationException) { return null; }
    }

    static string DefaultOf(SerializedField field, object instance)
    {
        var value = field.Get(instance);
        if (value is null) return field.Shape.Kind == ValueKind.Reference ? "none" : "null";
        switch (field.Shape.Kind)
        {
            case ValueKind.Reference:
                return "set by the component";
            case ValueKind.Array or ValueKind.List:
                if (((ICollection)value).Count == 0) return "`[]`";
                return field.Shape.Element.Kind == ValueKind.Plain ? Json(value, field.FieldType) : $"{((ICollection)value).Count} items";
            case ValueKind.Composite:
                return "its fields' defaults";
            case ValueKind.Json when !field.Shape.IsImmutable:
                return "empty";
            default:
                return Json(value, field.FieldType);
        }
    }

    static string Json(object value, Type type)
    {
        try { return "`" + JsonSerializer.Serialize(value, type, EngineJson.Options) + "`"; }
        catch (Exception e) when (e is NotSupportedException or JsonException or InvalidOperationException) { return ""; }
    }

    static string Cell(string text) => text.Replace("|", "\\|", StringComparison.Ordinal).ReplaceLineEndings(" ");

    static string Anchor(string heading) => AnchorStrip().Replace(heading.ToLowerInvariant(), "");

    [GeneratedRegex("[^a-z0-9_-]")]
    private static partial Regex AnchorStrip();

    static string DocName(Type type) => type.FullName!.Replace('+', '.');

    /// <summary>The summaries of one assembly's XML docs (the ".xml" beside it), as plain text with code in backticks.</summary>
    sealed partial class XmlDocs
    {
        readonly Dictionary<string, string> summaries = new(StringComparer.Ordinal);

        static readonly Dictionary<Assembly, XmlDocs> loaded = [];

        public static XmlDocs For(Assembly assembly)
        {
            lock (loaded)
            {
                if (!loaded.TryGetValue(assembly, out var docs)) loaded[assembly] = docs = Load(assembly);
                return docs;
            }
        }

        static XmlDocs Load(Assembly assembly)
        {
            var docs = new XmlDocs();
            var path = Path.ChangeExtension(assembly.Location, ".xml");
            if (!File.Exists(path)) throw new FileNotFoundException($"The XML docs of {assembly.GetName().Name} are not beside it ({path}); build it with GenerateDocumentationFile.", path);
            foreach (var member in XDocument.Load(path).Descendants("member"))
                if (member.Attribute("name")?.Value is { } id && member.Element("summary") is { } summary) docs.summaries[id] = Plain(summary);
            return docs;
        }

        public string Summary(string id) => summaries.GetValueOrDefault(id, "");

        static string Plain(XElement summary)
        {
            var text = new StringBuilder();
            foreach (var node in summary.Nodes())
            {
                switch (node)
                {
                    case XText t: text.Append(t.Value); break;
                    case XElement { Name.LocalName: "see" or "seealso" } see:
                        var target = see.Attribute("cref")?.Value ?? see.Attribute("langword")?.Value ?? see.Attribute("href")?.Value ?? "";
                        var shown = see.Value.Length > 0 ? see.Value : ShortCref(target);
                        text.Append('`').Append(shown).Append('`');
                        break;
                    case XElement { Name.LocalName: "paramref" or "typeparamref" } p: text.Append('`').Append(p.Attribute("name")?.Value).Append('`'); break;
                    case XElement { Name.LocalName: "c" or "code" } c: text.Append('`').Append(c.Value).Append('`'); break;
                    case XElement e: text.Append(Plain(e)); break;
                }
            }
            return Spaces().Replace(text.ToString(), " ").Trim();
        }

        // "M:Tarn.Engine.Text.Measure(System.Boolean)" → "Text.Measure"; "T:Tarn.Engine.Font" → "Font".
        static string ShortCref(string cref)
        {
            var id = cref.Length > 2 && cref[1] == ':' ? cref[2..] : cref;
            var paren = id.IndexOf('(');
            if (paren >= 0) id = id[..paren];
            var parts = id.Split('.');
            return cref.StartsWith("T:", StringComparison.Ordinal) || parts.Length < 2 ? parts[^1] : parts[^2] + "." + parts[^1];
        }

        [GeneratedRegex(@"\s+")]
        private static partial Regex Spaces();
    }
}
