using System.Text.Json;
using Tarn.Engine.Logging;

namespace Tarn.Engine.Serialization.Templates;

/// <summary>
/// A field value of a template, ready to be made per instance: shared when immutable, copied when mutable, and
/// remapped to the clone's counterpart when it refers to an object of the template.
/// </summary>
internal abstract class TemplateValue
{
    public abstract object? Create(InstanceContext context);

    public abstract void Write(Utf8JsonWriter writer, WriteContext context);
}

/// <summary>An immutable value (or null), shared by every instance.</summary>
internal sealed class ConstantValue(object? value, Type type) : TemplateValue
{
    public object? Value => value;

    public override object? Create(InstanceContext context) => value;

    public override void Write(Utf8JsonWriter writer, WriteContext context)
    {
        if (value is null) writer.WriteNullValue();
        else JsonSerializer.Serialize(writer, value, type, EngineJson.Options);
    }
}

/// <summary>A mutable value of a type only System.Text.Json knows, read again for each instance.</summary>
internal sealed class JsonValue(JsonElement element, Type type) : TemplateValue
{
    public override object? Create(InstanceContext context) => element.Deserialize(type, EngineJson.Options);

    public override void Write(Utf8JsonWriter writer, WriteContext context) => element.WriteTo(writer);
}

/// <summary>A reference to an object of the template (slot -1) or to one of its components (slot 0 is the transform).</summary>
internal sealed class SceneReferenceValue(int node, int slot) : TemplateValue
{
    public int Node => node;

    public int Slot => slot;

    public override object? Create(InstanceContext context) => context.Resolve(node, slot);

    public override void Write(Utf8JsonWriter writer, WriteContext context)
    {
        writer.WriteStartObject();
        writer.WriteString("ref", context.ReferenceText(node, slot));
        writer.WriteEndObject();
    }
}

/// <summary>A live object outside the cloned tree: clones keep pointing at it; it cannot be written to a template.</summary>
internal sealed class ExternalReferenceValue(EngineObject target) : TemplateValue
{
    public override object? Create(InstanceContext context) => target.Exists() ? target : null;

    public override void Write(Utf8JsonWriter writer, WriteContext context)
    {
        EngineLog.Warning($"Template '{context.TemplateName}': a reference to '{target.name}' outside the object tree is written as null.");
        writer.WriteNullValue();
    }
}

/// <summary>An asset, shared by every instance.</summary>
internal sealed class AssetReferenceValue(EngineObject asset, AssetAddress? address) : TemplateValue
{
    public EngineObject Asset => asset;

    public override object? Create(InstanceContext context) => asset;

    public override void Write(Utf8JsonWriter writer, WriteContext context) => AssetReferenceJson.Write(writer, asset, address, context.Resolver, context.TemplateName);
}

/// <summary>An array or list, made fresh for each instance from its items.</summary>
internal sealed class SequenceValue(ValueShape shape, TemplateValue[] items) : TemplateValue
{
    public override object? Create(InstanceContext context)
    {
        var sequence = shape.CreateSequence(items.Length);
        if (shape.Kind == ValueKind.Array)
        {
            for (var i = 0; i < items.Length; i++) sequence[i] = items[i].Create(context);
        }
        else
        {
            foreach (var item in items) sequence.Add(item.Create(context));
        }
        return sequence;
    }

    public override void Write(Utf8JsonWriter writer, WriteContext context)
    {
        writer.WriteStartArray();
        foreach (var item in items) item.Write(writer, context);
        writer.WriteEndArray();
    }
}

/// <summary>A nested serialisable struct or class, made fresh for each instance with the listed members set.</summary>
internal sealed class CompositeValue(ValueShape shape, FieldValue[] members) : TemplateValue
{
    public override object? Create(InstanceContext context)
    {
        var instance = Activator.CreateInstance(shape.Type, nonPublic: true)!;
        foreach (var m in members) m.Field.Set(instance, m.Value.Create(context));
        return instance;
    }

    public override void Write(Utf8JsonWriter writer, WriteContext context)
    {
        writer.WriteStartObject();
        foreach (var m in members)
        {
            writer.WritePropertyName(m.Field.Name);
            m.Value.Write(writer, context);
        }
        writer.WriteEndObject();
    }
}

/// <summary>A field and the value a template gives it.</summary>
internal readonly record struct FieldValue(SerializedField Field, TemplateValue Value);
