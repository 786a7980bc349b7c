using Tarn.Engine.Serialization.Templates;

namespace Tarn.Engine;

/// <summary>
/// Cloning of templates and live objects (<c>using static Tarn.Engine.Instantiation;</c> gives the familiar
/// <c>Instantiate(original)</c>). Clones are built inactive, so their components wake with all fields in place.
/// </summary>
public static class Instantiation
{
    public static GameObject Instantiate(ObjectTemplate template, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        return template.Instantiate(parent);
    }

    /// <summary>
    /// Clones a live object with its children and components. With a parent the clone keeps the original's local
    /// placement under it; without one it becomes a root at the original's world placement. References inside the
    /// original's tree point to the clone's counterparts; references outside it stay.
    /// </summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (!original.Exists()) throw new ArgumentException($"Cannot clone destroyed object '{original.name}'.", nameof(original));
        var model = TemplateCapture.Capture([original], isScene: false, original.name);
        var sourceParent = original.transform.parent;
        var built = TemplateInstantiator.Build(model, sourceParent, original.name);
        var clone = built.Root;
        if (!ReferenceEquals(parent, sourceParent)) clone.transform.SetParent(parent, worldPositionStays: parent is null);
        built.Activate();
        return clone;
    }

    /// <summary>Clones the component's object and returns the clone's matching component.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        ArgumentNullException.ThrowIfNull(original);
        var source = original.gameObject;
        var index = 0;
        foreach (var c in source.ComponentView)
        {
            if (ReferenceEquals(c, original)) break;
            if (c.GetType() == original.GetType()) index++;
        }
        var clone = Instantiate(source, parent);
        foreach (var c in clone.ComponentView)
            if (c.GetType() == original.GetType() && index-- == 0) return (T)c;
        throw new InvalidOperationException($"The clone of '{source.name}' lacks its {typeof(T).Name}.");
    }
}
