/*
 * Checks how object trees are built from JSON templates, written back to JSON and cloned from live
 * objects. A large panel template holds one field of many value kinds, and a shared assertion
 * compares a built panel with it, both after the first build and after a round trip through the
 * writer. Other tests cover references inside and outside a cloned tree, the moment Awake runs,
 * and the errors for malformed input. Component names in the JSON are resolved through a registry,
 * and asset references through a resolver that the test supplies.
 */
using System.Numerics;
using Tarn.Engine.Serialization;

namespace Tarn.Engine.Tests.Serialization;

public class ObjectTemplateTests
{
    /// <summary>
    /// Maps the type names used in the JSON, such as Everything and Marker, to component types;
    /// parsing and writing here both receive it.
    /// </summary>
    readonly ComponentTypeRegistry registry = TestRegistry.Create();

    /// <summary>
    /// References are paths from the template's root. "Body" names an object, "Body/Icon#Marker[1]"
    /// the second Marker on Icon, and a path starting with "#" a component on the root itself. The
    /// expected values in AssertPanel repeat this text, so the two must be changed together.
    /// </summary>
    internal const string PanelJson = """
    {
      "name": "Panel",
      "active": true,
      "rectTransform": {
        "anchorMin": {"x": 0, "y": 0}, "anchorMax": {"x": 1, "y": 0.5},
        "anchoredPosition": {"x": 3, "y": -4}, "sizeDelta": {"x": -20, "y": 40}, "pivot": {"x": 0, "y": 1},
        "localScale": {"x": 2, "y": 2, "z": 1}
      },
      "components": [
        {"type": "Everything", "fields": {
          "number": 42, "ratio": 0.25, "flag": true, "text": "hello", "mood": "Angry",
          "v2": {"x": 1, "y": 2}, "v3": {"x": 1, "y": 2, "z": 3}, "v4": {"x": 1, "y": 2, "z": 3, "w": 4},
          "rotation": {"x": 0, "y": 0, "z": 0.70710677, "w": 0.70710677},
          "color": "#FF000080", "color32": {"r": 1, "g": 2, "b": 3, "a": 4},
          "area": {"x": 1, "y": 2, "width": 30, "height": 40},
          "numbers": [1, 2, 3], "words": ["a", "b"],
          "entry": {"label": "first", "count": 7, "target": {"ref": "Body/Icon"}},
          "entries": [{"label": "x", "count": 1}, {"label": "y", "count": 2, "target": {"ref": "#RectTransform"}}],
          "range": {"min": -1, "max": 1},
          "table": {"k": 5},
          "other": {"ref": "Body"},
          "otherTransform": {"ref": "Body/Icon#Transform"},
          "marker": {"ref": "Body/Icon#Marker[1]"},
          "texture": {"asset": "Textures/Bg.png", "name": "Bg"},
          "sprite": {"asset": "UIAtlas/Common.spriteatlas", "name": "Coin"},
          "secret": 9, "Level": 3
        }},
        {"type": "Marker", "enabled": false, "fields": {"id": 1, "links": [{"ref": "Body/Icon#Marker"}, {"ref": "#Marker"}]}}
      ],
      "children": [
        {"name": "Body", "active": false, "rectTransform": {"sizeDelta": {"x": 10, "y": 10}}, "children": [
          {"name": "Icon", "transform": {"localPosition": {"x": 5, "y": 6, "z": 7}, "localEulerAngles": {"x": 0, "y": 0, "z": 90}},
           "components": [{"type": "Marker", "fields": {"id": 2}}, {"type": "Marker", "fields": {"id": 3}}]}
        ]}
      ]
    }
    """;

    /// <summary>
    /// The template asks for the sprite "Coin" at the atlas path, but only the atlas itself is
    /// registered there, as "Common". The sprite therefore has to be found inside the atlas.
    /// Texture and atlas are returned so that tests can check for the same instances.
    /// </summary>
    static (DictionaryAssetResolver Resolver, Texture2D Texture, SpriteAtlas Atlas) Assets()
    {
        var texture = new Texture2D(8, 8, "Bg");
        var atlas = new SpriteAtlas("Common", [Sprite.Create(texture, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), name: "Coin")]);
        var resolver = new DictionaryAssetResolver().Add("Textures/Bg.png", "Bg", texture).Add("UIAtlas/Common.spriteatlas", "Common", atlas);
        return (resolver, texture, atlas);
    }

    /// <summary>
    /// Holds for a panel built from the template and for one built from written JSON, since it
    /// depends only on values and on references within the given panel.
    /// </summary>
    static void AssertPanel(GameObject panel, Texture2D texture, SpriteAtlas atlas)
    {
        var rect = Assert.IsType<RectTransform>(panel.transform);
        Assert.Equal((new Vector2(0, 0), new Vector2(1, 0.5f), new Vector2(3, -4), new Vector2(-20, 40), new Vector2(0, 1)),
            (rect.anchorMin, rect.anchorMax, rect.anchoredPosition, rect.sizeDelta, rect.pivot));
        Assert.Equal(new Vector3(2, 2, 1), rect.localScale);

        var body = panel.transform.Find("Body")!;
        var icon = panel.transform.Find("Body/Icon")!;
        Assert.False(body.gameObject.activeSelf);
        // The JSON key decides the kind of transform: Body has "rectTransform" and Icon has
        // "transform", even though Icon sits below a RectTransform.
        Assert.IsType<RectTransform>(body);
        Assert.IsNotType<RectTransform>(icon);
        Assert.Equal(new Vector3(5, 6, 7), icon.localPosition);
        // Compared to three decimals, because an angle that passes through a rotation need not
        // come back exactly.
        Assert.Equal(90f, icon.localEulerAngles.Z, 3);

        var e = panel.GetComponent<Everything>()!;
        Assert.Equal((42, 0.25f, true, "hello", Mood.Angry), (e.number, e.ratio, e.flag, e.text, e.mood));
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3), new Vector4(1, 2, 3, 4)), (e.v2, e.v3, e.v4));
        Assert.Equal(0.70710677f, e.rotation.Z, 5);
        // The last two hex digits are alpha: 80 is 128, so 128 / 255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), e.color);
        Assert.Equal(new Color32(1, 2, 3, 4), e.color32);
        Assert.Equal(new Rect(1, 2, 30, 40), e.area);
        Assert.Equal([1, 2, 3], e.numbers);
        Assert.Equal(["a", "b"], e.words);
        Assert.Equal(("first", 7), (e.entry!.label, e.entry.count));
        // The reference names only the object Icon, but the field holds a transform, so the
        // object's transform is taken.
        Assert.Same(icon, e.entry.target);
        Assert.Equal(["x", "y"], e.entries.Select(x => x.label));
        Assert.Same(rect, e.entries[1].target);
        Assert.Equal((-1f, 1f), (e.range.min, e.range.max));
        Assert.Equal(5, e.table!["k"]);
        Assert.Same(body.gameObject, e.other);
        Assert.Same(icon, e.otherTransform);
        var iconMarkers = icon.gameObject.GetComponents<Marker>();
        // The index in brackets counts from zero among components of that type on the object.
        Assert.Same(iconMarkers[1], e.marker);
        // Assets are shared, not copied: the field must hold the very instance that the resolver
        // was given.
        Assert.Same(texture, e.texture);
        Assert.Same(atlas.GetSprite("Coin"), e.sprite);
        Assert.Equal((9, 3), (e.Secret, e.Level));

        var rootMarker = panel.GetComponent<Marker>()!;
        Assert.False(rootMarker.enabled);
        // Without an index the first Marker on Icon is meant, and "#Marker" leads back to the
        // component that holds the list. The order of the list is kept.
        Assert.Equal([iconMarkers[0], rootMarker], rootMarker.links);
        Assert.Equal([2, 3], iconMarkers.Select(m => m.id));
    }

    [Fact]
    public void Instantiate_EveryValueKind_SurvivesWritingAndReadingAgain()
    {
        using var world = World.Create();
        var (resolver, texture, atlas) = Assets();
        var template = ObjectTemplate.Parse(PanelJson, "Panel", resolver, registry);
        // Panel, Body and Icon; nested children count too.
        Assert.Equal(3, template.ObjectCount);

        var first = template.Instantiate();
        AssertPanel(first, texture, atlas);

        // A live tree written out and read back builds the same objects; writing that again changes nothing.
        var written = ObjectTemplate.ToJson(first, components: registry);
        var second = ObjectTemplate.Parse(written, "Panel", resolver, registry).Instantiate();
        AssertPanel(second, texture, atlas);
        // Comparing the text as a whole also requires the writer to give the same order and number
        // format each time.
        Assert.Equal(written, ObjectTemplate.ToJson(second, components: registry));
        // The check is on the field's name, so the writer must leave the field out altogether and
        // not write it with a default value.
        Assert.DoesNotContain("notSaved", written);
    }

    [Fact]
    public void Instantiate_MutableValues_AreNotSharedBetweenInstances()
    {
        using var world = World.Create();
        var template = ObjectTemplate.Parse(PanelJson, "Panel", Assets().Resolver, registry);
        var a = template.Instantiate().GetComponent<Everything>()!;
        var b = template.Instantiate().GetComponent<Everything>()!;
        // The three edits go through a list, a nested object and a dictionary, the kinds of value
        // that two instances could end up sharing if the template handed out one parsed object.
        a.numbers.Add(4);
        a.entry!.count = 100;
        a.table!["k"] = 6;
        Assert.Equal([1, 2, 3], b.numbers);
        Assert.Equal(7, b.entry!.count);
        Assert.Equal(5, b.table!["k"]);
    }

    [Fact]
    public void Instantiate_References_PointIntoEachClone()
    {
        using var world = World.Create();
        var template = ObjectTemplate.Parse(PanelJson, "Panel", Assets().Resolver, registry);
        var parent = new GameObject("Holder", withRectTransform: true).transform;
        var a = template.Instantiate(parent);
        var b = template.Instantiate();
        Assert.Same(parent, a.transform.parent);

        // Both ways of instantiating, with and without a parent, must resolve references within
        // their own tree, whether they point to an object, a component or a transform in a nested
        // entry.
        foreach (var instance in new[] { a, b })
        {
            var e = instance.GetComponent<Everything>()!;
            Assert.True(e.other!.transform.IsChildOf(instance.transform));
            Assert.True(e.marker!.transform.IsChildOf(instance.transform));
            Assert.True(e.entry!.target!.IsChildOf(instance.transform));
        }
        Assert.NotSame(a.GetComponent<Everything>()!.marker, b.GetComponent<Everything>()!.marker);
    }

    [Fact]
    public void InstantiateLiveObject_RemapsInternalReferences_AndKeepsExternalOnes()
    {
        using var world = World.Create();
        // Lies outside the tree that gets cloned, so references to it must go on pointing at this
        // same object.
        var outside = new GameObject("Outside").AddComponent<Marker>();
        var original = new GameObject("Original");
        var child = new GameObject("Child");
        child.transform.SetParent(original.transform, worldPositionStays: false);
        child.transform.localPosition = new Vector3(1, 2, 3);
        var childMarker = child.AddComponent<Marker>();
        childMarker.id = 5;
        var e = original.AddComponent<Everything>();
        e.other = child;
        e.marker = childMarker;
        e.entries.Add(new Entry { label = "out", target = outside.transform });
        // One list mixes a link to its own component with a link to the outside, so remapping has
        // to be decided element by element.
        childMarker.links.Add(childMarker);
        childMarker.links.Add(outside);

        var clone = Instantiation.Instantiate(original);
        var cloneChild = clone.transform.Find("Child")!;
        var ce = clone.GetComponent<Everything>()!;
        var cm = cloneChild.gameObject.GetComponent<Marker>()!;
        Assert.NotSame(original, clone);
        Assert.Same(cloneChild.gameObject, ce.other);
        Assert.Same(cm, ce.marker);
        Assert.Equal([cm, outside], cm.links);
        Assert.Same(outside.transform, ce.entries[0].target);
        // The list object itself must be new; otherwise adding to the clone's entries would change
        // the original.
        Assert.NotSame(e.entries, ce.entries);
        Assert.Equal((5, new Vector3(1, 2, 3)), (cm.id, cloneChild.localPosition));
        // The original is untouched.
        Assert.Same(child, e.other);
        Assert.Equal([childMarker, outside], childMarker.links);

        // Passing a component clones the object it sits on and returns the matching component of
        // the copy. The self link follows the copy, while the outside link stays.
        var cloneOfComponent = Instantiation.Instantiate(childMarker, parent: clone.transform);
        Assert.Same(clone.transform, cloneOfComponent.transform.parent);
        Assert.Equal([cloneOfComponent, outside], cloneOfComponent.links);
    }

    [Fact]
    public void InstantiateLiveObject_WithoutParent_KeepsWorldPlacement()
    {
        using var world = World.Create();
        var holder = new GameObject("Holder");
        holder.transform.localPosition = new Vector3(10, 0, 0);
        var nested = new GameObject("Nested");
        nested.transform.SetParent(holder.transform, worldPositionStays: false);
        nested.transform.localPosition = new Vector3(1, 0, 0);

        // Without a parent the clone takes over the world position, 10 + 1 = 11. Under the holder
        // it keeps the local position 1, which comes to the same place.
        var root = Instantiation.Instantiate(nested);
        var under = Instantiation.Instantiate(nested, holder.transform);

        Assert.Null(root.transform.parent);
        Assert.Equal(new Vector3(11, 0, 0), root.transform.position);
        Assert.Equal(new Vector3(1, 0, 0), under.transform.localPosition);
    }

    /// <summary>
    /// Awake must run only after the whole tree exists and its fields are filled. The root's probe
    /// refers to a child that appears later in the JSON, so waking each object as soon as it was
    /// created would leave the target unset.
    /// </summary>
    [Fact]
    public void Awake_SeesFieldsAndReferencesAlreadySet()
    {
        using var world = World.Create();
        const string json = """
        {"name": "Root", "components": [{"type": "AwakeProbe", "fields": {"value": 7, "target": {"ref": "Late#Marker"}}}],
         "children": [
           {"name": "Late", "components": [{"type": "Marker"}]},
           {"name": "Sleeper", "active": false, "components": [{"type": "AwakeProbe", "fields": {"value": 8}}]}
         ]}
        """;
        var instance = ObjectTemplate.Parse(json, "Probe", components: registry).Instantiate();
        var probe = instance.GetComponent<AwakeProbe>()!;
        // seenValue and seenTarget show what the probe found when it woke, in contrast to what the
        // fields hold later.
        Assert.Equal((1, 7), (probe.awakeCount, probe.seenValue));
        Assert.Same(instance.transform.Find("Late")!.gameObject.GetComponent<Marker>(), probe.seenTarget);

        var sleeper = instance.transform.Find("Sleeper")!.gameObject;
        var sleeping = sleeper.GetComponent<AwakeProbe>()!;
        // An inactive object gets its fields but does not wake until it is activated, and then it
        // wakes once with the value 8.
        Assert.Equal(0, sleeping.awakeCount);
        sleeper.SetActive(true);
        Assert.Equal((1, 8), (sleeping.awakeCount, sleeping.seenValue));

        // Changed after Awake, so the clone can see 9 only if it copies the live field and not the
        // template's 7. Its count is 1, not 2, because the original's count is not carried over.
        probe.value = 9;
        var clone = Instantiation.Instantiate(instance);
        var cloneProbe = clone.GetComponent<AwakeProbe>()!;
        Assert.Equal((1, 9), (cloneProbe.awakeCount, cloneProbe.seenValue));
        Assert.Same(clone.transform.Find("Late")!.gameObject.GetComponent<Marker>(), cloneProbe.seenTarget);
    }

    /// <summary>
    /// Each row breaks one thing in a component placed on Child. The expected field grows with the
    /// depth of the error, as in "Everything.numbers[1]" for a list element or
    /// "Everything.entry.target" for a nested object. An unknown type has no field to name, so the
    /// type name stands there instead.
    /// </summary>
    public static TheoryData<string, string, string, string> Malformed => new()
    {
        // component json, object path, field, reason fragment
        { """{"type": "NoSuchComponent"}""", "Root/Child", "NoSuchComponent", "unknown component type 'NoSuchComponent'" },
        { """{"type": "Everything", "fields": {"number": "five"}}""", "Root/Child", "Everything.number", "wrong type" },
        { """{"type": "Everything", "fields": {"ratio": true}}""", "Root/Child", "Everything.ratio", "wrong type" },
        { """{"type": "Everything", "fields": {"numbers": [1, 2.5]}}""", "Root/Child", "Everything.numbers[1]", "wrong type" },
        { """{"type": "Everything", "fields": {"mood": 1}}""", "Root/Child", "Everything.mood", "wrong type" },
        { """{"type": "Everything", "fields": {"v2": {"x": 1}}}""", "Root/Child", "Everything.v2", "missing 'y'" },
        { """{"type": "Everything", "fields": {"marker": {"ref": "Child#Transform"}}}""", "Root/Child", "Everything.marker", "wrong type: 'Child#Transform' is a Transform" },
        { """{"type": "Everything", "fields": {"marker": {"ref": "Missing#Marker"}}}""", "Root/Child", "Everything.marker", "dangling reference 'Missing#Marker'" },
        { """{"type": "Everything", "fields": {"marker": {"ref": "Child#Marker"}}}""", "Root/Child", "Everything.marker", "dangling reference 'Child#Marker'" },
        { """{"type": "Everything", "fields": {"entry": {"target": {"ref": "Nope"}}}}""", "Root/Child", "Everything.entry.target", "dangling reference" },
        { """{"type": "Everything", "fields": {"texture": {"asset": "Textures/None", "name": "None"}}}""", "Root/Child", "Everything.texture", "dangling asset reference" },
        { """{"type": "Everything", "fields": {"nothing": 1}}""", "Root/Child", "Everything.nothing", "no serialised field 'nothing'" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Parse_MalformedTemplate_NamesTemplateObjectAndField(string component, string path, string field, string reason)
    {
        // With two dollar signs single braces are plain JSON, and only the doubled ones insert the
        // component text.
        var json = $$"""{"name": "Root", "children": [{"name": "Child", "components": [{{component}}]}]}""";
        // The resolver is empty, so any asset reference is left dangling, and the error must
        // already come from Parse, before anything is instantiated.
        var e = Assert.Throws<TemplateException>(() => ObjectTemplate.Parse(json, "Broken", new DictionaryAssetResolver(), registry));
        Assert.Equal(("Broken", path, field), (e.TemplateName, e.ObjectPath, e.Field));
        Assert.Contains(reason, e.Message);
        Assert.Contains("'Broken'", e.Message);
        // The message must name template, object and field in quotes, so that someone reading only
        // a log can find the spot; the properties checked above give the same to code.
        Assert.Contains($"'{path}'", e.Message);
        Assert.Contains($"'{field}'", e.Message);
    }

    /// <summary>
    /// Two registered types share the short name Marker. Registering both is allowed, and only a
    /// template that uses the short name fails, while the full name still picks one of them.
    /// </summary>
    [Fact]
    public void Parse_AmbiguousShortName_AsksForTheFullName()
    {
        var local = new ComponentTypeRegistry();
        local.Register<Marker>();
        local.Register<Other.Marker>();
        var e = Assert.Throws<TemplateException>(() => ObjectTemplate.Parse("""{"name": "R", "components": [{"type": "Marker"}]}""", "T", components: local));
        Assert.Contains("ambiguous", e.Message);
        var ok = ObjectTemplate.Parse($$"""{"name": "R", "components": [{"type": "{{typeof(Other.Marker).FullName}}"}]}""", "T", components: local);
        Assert.Equal(1, ok.ObjectCount);

        // Without the other assembly's types the short name is unique again.
        var split = new ComponentTypeRegistry();
        split.Register<Other.Marker>();
        // Adds the types of the engine's own assembly, so the next call has to tell the two
        // assemblies apart.
        split.RegisterAssembly(typeof(Component).Assembly);
        // The result is the number of types removed: just the one Marker, with the engine's types
        // left in place.
        Assert.Equal(1, split.UnregisterAssembly(typeof(Other.Marker).Assembly));
        // With its only Marker gone the name is reported as unknown, not as ambiguous, and
        // TryResolve returns the reason without throwing.
        Assert.False(split.TryResolve("Marker", out _, out var reason));
        Assert.Contains("unknown component type", reason);
    }
}
