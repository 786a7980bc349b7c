namespace Tarn.Engine.Serialization;

/// <summary>A template or scene that cannot be read or written, naming the template, the object path and the field.</summary>
public sealed class TemplateException : Exception
{
    public TemplateException(string templateName, string? objectPath, string? field, string reason, Exception? inner = null)
        : base(Compose(templateName, objectPath, field, reason), inner)
    {
        TemplateName = templateName;
        ObjectPath = objectPath;
        Field = field;
        Reason = reason;
    }

    public string TemplateName { get; }

    /// <summary>The "Root/Child" path of the object, or null when the fault is not inside one.</summary>
    public string? ObjectPath { get; }

    /// <summary>"Component.field" (with nested members and indices), or null when the fault is not in a field.</summary>
    public string? Field { get; }

    public string Reason { get; }

    static string Compose(string template, string? path, string? field, string reason)
    {
        var where = $"Template '{template}'";
        if (path is not null) where += $", object '{path}'";
        if (field is not null) where += $", field '{field}'";
        return $"{where}: {reason}";
    }
}
