/*
 * Supplies the components, value types and type registry that the serialization tests work on.
 * Everything offers fields of many kinds to read and write, while AwakeProbe copies its fields
 * during Awake, so a test can tell whether they were filled before it ran. TestRegistry.Create
 * makes these types and the engine's own components known by name.
 */
using System.Numerics;
using Tarn.Engine.Serialization;

namespace Tarn.Engine.Tests.Serialization;

public enum Mood { Calm, Angry }

[Serializable]
public sealed class Entry
{
    public string label = "";
    public int count;
    /// <summary>
    /// A scene reference inside a plain serializable class, so references have to be resolved below
    /// the component's own fields too.
    /// </summary>
    public Transform? target;
}

public struct Range
{
    public float min;
    public float max;
}

/// <summary>A component with a field of every value kind templates support.</summary>
public sealed class Everything : Component
{
    public int number;
    public float ratio;
    public bool flag;
    public string? text;
    public Mood mood;
    public Vector2 v2;
    public Vector3 v3;
    public Vector4 v4;
    /// <summary>
    /// Set explicitly because default(Quaternion) is all zeros, which is not a rotation.
    /// </summary>
    public Quaternion rotation = Quaternion.Identity;
    public Color color;
    public Color32 color32;
    public Rect area;
    public List<int> numbers = [];
    public string[] words = [];
    public Entry? entry;
    public List<Entry> entries = [];
    public Range range;
    public Dictionary<string, int>? table;
    public GameObject? other;
    public Transform? otherTransform;
    public Marker? marker;
    public Texture2D? texture;
    public Sprite? sprite;
    /// <summary>
    /// Private, so only the attribute makes it eligible for saving; tests reach it through Secret.
    /// </summary>
    [SerializeField] int secret;
    [NonSerialized] public int notSaved;

    /// <summary>
    /// The "field:" target puts the attribute on the property's hidden backing field.
    /// </summary>
    [field: SerializeField] public int Level { get; set; }

    public int Secret { get => secret; set => secret = value; }
}

public sealed class Marker : Component
{
    public int id;
    public List<Marker> links = [];
}

/// <summary>Records what its fields held when Awake ran.</summary>
public sealed class AwakeProbe : Component
{
    public int value;
    public Marker? target;
    /// <summary>
    /// Starts at -1 so that "Awake has not run" differs from "Awake saw 0".
    /// </summary>
    [NonSerialized] public int seenValue = -1;
    [NonSerialized] public Marker? seenTarget;
    [NonSerialized] public int awakeCount;

    protected internal override void Awake()
    {
        seenValue = value;
        seenTarget = target;
        awakeCount++;
    }
}

internal static class TestRegistry
{
    /// <summary>
    /// Builds a new registry on each call, so a caller may add types without affecting other tests.
    /// Leaving out the Other namespace keeps the short name "Marker" down to one type.
    /// </summary>
    public static ComponentTypeRegistry Create()
    {
        var registry = new ComponentTypeRegistry();
        registry.RegisterAssembly(typeof(Component).Assembly);
        // The test assembly's own components, minus the one that exists to share a short name.
        foreach (var type in typeof(Everything).Assembly.GetTypes())
            if (typeof(Component).IsAssignableFrom(type) && !type.IsAbstract && type.Namespace != typeof(Other.Marker).Namespace) registry.Register(type);
        return registry;
    }
}
