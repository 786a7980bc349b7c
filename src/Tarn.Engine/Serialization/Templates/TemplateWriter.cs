/*
 * Turns one node of a model into a JSON object and recurses through its child indices, so a call
 * for a node emits its whole subtree. The caller supplies the JSON writer and a WriteContext,
 * which carries the type registry here and the reference paths and asset resolver that field
 * values need. Each field value writes itself through TemplateValue.Write. Empty component, field
 * and child lists are left out.
 */
using System.Text.Json;

namespace Tarn.Engine.Serialization.Templates;

/// <summary>Writes a <see cref="TemplateModel"/> as template JSON, the inverse of <see cref="TemplateReader"/>.</summary>
internal static class TemplateWriter
{
    /// <summary>
    /// The index must be valid in model.Nodes, and child links must form a tree, since a cycle
    /// would recurse without end.
    /// </summary>
    public static void WriteNode(Utf8JsonWriter writer, TemplateModel model, int index, WriteContext context)
    {
        var node = model.Nodes[index];
        writer.WriteStartObject();
        writer.WriteString("name", node.Name);
        writer.WriteBoolean("active", node.Active);
        WriteTransform(writer, node.Transform);
        if (node.Components.Length > 0)
        {
            writer.WriteStartArray("components");
            foreach (var c in node.Components)
            {
                writer.WriteStartObject();
                // WriteContext.ReferenceText takes component names from the same registry, so a
                // reference and the component it points at carry the same name.
                writer.WriteString("type", context.Registry.NameOf(c.Type));
                // Written only when false, so a missing "enabled" means the component is enabled.
                if (!c.Enabled) writer.WriteBoolean("enabled", false);
                if (c.Fields.Length > 0)
                {
                    writer.WriteStartObject("fields");
                    foreach (var f in c.Fields)
                    {
                        // A property name must be followed by exactly one JSON value, so a value
                        // with nothing to store still has to write null, as ExternalReferenceValue
                        // does.
                        writer.WritePropertyName(f.Field.Name);
                        f.Value.Write(writer, context);
                    }
                    writer.WriteEndObject();
                }
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
        }
        if (node.Children.Count > 0)
        {
            writer.WriteStartArray("children");
            foreach (var child in node.Children) WriteNode(writer, model, child, context);
            writer.WriteEndArray();
        }
        writer.WriteEndObject();
    }

    static void WriteTransform(Utf8JsonWriter writer, TransformData t)
    {
        var options = EngineJson.Options;
        // The property name alone records the kind of transform. A rectangle gets no
        // localPosition, because its place is given by anchors and anchoredPosition.
        writer.WriteStartObject(t.IsRect ? "rectTransform" : "transform");
        if (t.IsRect)
        {
            writer.WritePropertyName("anchorMin"); JsonSerializer.Serialize(writer, t.AnchorMin, options);
            writer.WritePropertyName("anchorMax"); JsonSerializer.Serialize(writer, t.AnchorMax, options);
            writer.WritePropertyName("anchoredPosition"); JsonSerializer.Serialize(writer, t.AnchoredPosition, options);
            writer.WritePropertyName("sizeDelta"); JsonSerializer.Serialize(writer, t.SizeDelta, options);
            writer.WritePropertyName("pivot"); JsonSerializer.Serialize(writer, t.Pivot, options);
        }
        else
        {
            writer.WritePropertyName("localPosition"); JsonSerializer.Serialize(writer, t.LocalPosition, options);
        }
        writer.WritePropertyName("localRotation"); JsonSerializer.Serialize(writer, t.LocalRotation, options);
        writer.WritePropertyName("localScale"); JsonSerializer.Serialize(writer, t.LocalScale, options);
        writer.WriteEndObject();
    }
}
