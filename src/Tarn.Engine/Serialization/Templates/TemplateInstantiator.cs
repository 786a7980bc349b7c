/*
 * Builds a model in two passes over its nodes. The first creates the objects and components and
 * fills the context's arrays; the second sets the fields, resolving references through those
 * arrays. Build returns a Built with its roots still switched off, and the caller finishes with
 * Activate or discards the result with DestroyRoots.
 */
namespace Tarn.Engine.Serialization.Templates;

/// <summary>
/// Builds the objects of a <see cref="TemplateModel"/> in the current world. Roots are kept inactive while building,
/// so no component wakes before every field and reference is set; <see cref="Built.Activate"/> then switches the
/// roots to the template's own active state, which runs Awake and OnEnable in hierarchy order.
/// </summary>
internal static class TemplateInstantiator
{
    public sealed class Built(TemplateModel model, InstanceContext context)
    {
        /// <summary>
        /// Needs at least one root; a scene model may have none, and then this throws.
        /// </summary>
        public GameObject Root => context.Objects[model.Roots[0]];

        public IEnumerable<GameObject> Roots => model.Roots.Select(r => context.Objects[r]);

        public InstanceContext Context => context;

        public void Activate()
        {
            foreach (var r in model.Roots) context.Objects[r].SetActive(model.Nodes[r].Active);
        }

        /// <summary>Removes what was built after a failure, so nothing half-made stays in the scene.</summary>
        public void DestroyRoots()
        {
            foreach (var r in model.Roots)
            {
                var go = context.Objects[r];
                // Roots not reached before the failure are still null in the array.
                if (go is not null) EngineObject.DestroyImmediate(go);
            }
        }
    }

    public static Built Build(TemplateModel model, Transform? parent, string templateName)
    {
        var world = World.RequireCurrent();
        var context = new InstanceContext(model);
        var built = new Built(model, context);
        var objects = context.Objects;
        var slots = context.Slots;
        try
        {
            foreach (var node in model.Nodes)
            {
                var go = new GameObject(world, node.Name, node.Transform.IsRect);
                // Stored at once, so that DestroyRoots can find a root even if a later step for it
                // throws.
                objects[node.Index] = go;
                if (node.Parent < 0)
                {
                    // Switched off before it gets a parent or components, since an active parent
                    // could otherwise wake them early. The template's own state waits for
                    // Activate.
                    go.SetActive(false);
                    if (parent is not null) go.transform.SetParent(parent, worldPositionStays: false);
                }
                else
                {
                    if (!node.Active) go.SetActive(false);
                    // The parent is already in the array because nodes are in depth-first order,
                    // parents before children.
                    go.transform.SetParent(objects[node.Parent].transform, worldPositionStays: false);
                }
                node.Transform.ApplyTo(go.transform);
                // Slots run on from the transform: with FirstSlot 5 and two components, the
                // transform takes 5 and the components 6 and 7.
                var slot = node.FirstSlot;
                slots[slot] = go.transform;
                foreach (var c in node.Components)
                {
                    var component = go.AddComponent(c.Type);
                    if (!c.Enabled) component.enabled = false;
                    slots[++slot] = component;
                }
            }
            foreach (var node in model.Nodes)
            {
                for (var i = 0; i < node.Components.Length; i++)
                {
                    var target = slots[node.FirstSlot + 1 + i];
                    foreach (var f in node.Components[i].Fields)
                    {
                        try
                        {
                            // Create can hand out a target from anywhere in the tree, as the first
                            // pass has filled the arrays.
                            f.Field.Set(target, f.Value.Create(context));
                        }
                        catch (Exception e) when (e is InvalidCastException or System.Text.Json.JsonException or ArgumentException)
                        {
                            // Adds the object and field to these conversion faults. Other
                            // exceptions pass unchanged, and both kinds reach the outer catch,
                            // which removes the roots.
                            throw new TemplateException(templateName, node.Path, $"{node.Components[i].Type.Name}.{f.Field.Name}", e.Message, e);
                        }
                    }
                }
            }
        }
        catch
        {
            built.DestroyRoots();
            throw;
        }
        return built;
    }
}
