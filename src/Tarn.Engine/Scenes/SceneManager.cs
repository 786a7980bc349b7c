/*
 * Keeps the list of a world's loaded scenes, switches the active one and looks objects up by name.
 * A load creates an empty scene, makes it active, lets the source fill it and then raises the
 * event; an unload destroys the roots before the scene leaves the list. Objects enter a scene
 * through one path that marks the whole subtree and then lists its root. The persistent scene
 * stays outside the loaded list, so loads and unloads pass it by.
 */
namespace Tarn.Engine;

/// <summary>The loaded scenes of a world, the active one, and the hidden scene of objects kept across loads.</summary>
public sealed class SceneManager
{
    readonly World world;
    readonly List<Scene> loaded = [];

    internal SceneManager(World world, string firstSceneName)
    {
        this.world = world;
        Persistent = new Scene("DontDestroyOnLoad", persistent: true);
        ActiveScene = new Scene(firstSceneName);
        loaded.Add(ActiveScene);
    }

    public Scene ActiveScene { get; private set; }

    public Scene Persistent { get; }

    /// <summary>The loaded scenes, without the hidden persistent one.</summary>
    public IReadOnlyList<Scene> Loaded => loaded;

    /// <summary>Raised after a scene has been populated and, for single loads, made active.</summary>
    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    /// <summary>Loads a scene from its source. Objects of unloaded scenes are destroyed at once.</summary>
    public Scene Load(ISceneSource source, LoadSceneMode mode)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (mode == LoadSceneMode.Single)
        {
            // Iterates over a copy because UnloadNow removes each scene from the list.
            foreach (var scene in loaded.ToArray()) UnloadNow(scene);
        }
        var created = new Scene(source.SceneName);
        loaded.Add(created);
        var previous = ActiveScene;
        ActiveScene = created;
        try
        {
            source.Populate(created);
        }
        finally
        {
            // The new scene is active only while it is populated; an additive load hands the role
            // back even if Populate throws, unless the previous scene was unloaded meanwhile.
            if (mode == LoadSceneMode.Additive && previous.isLoaded) ActiveScene = previous;
        }
        SceneLoaded?.Invoke(created, mode);
        return created;
    }

    public void SetActiveScene(Scene scene)
    {
        if (!loaded.Contains(scene)) throw new ArgumentException($"Scene '{scene.name}' is not loaded.", nameof(scene));
        ActiveScene = scene;
    }

    /// <summary>Unloads a scene and destroys its objects at once.</summary>
    public void Unload(Scene scene)
    {
        if (!loaded.Contains(scene)) return;
        UnloadNow(scene);
        if (ReferenceEquals(ActiveScene, scene))
        {
            // Unloading the only scene leaves an empty "Untitled" one, so there is still a scene
            // to make active.
            if (loaded.Count == 0) loaded.Add(new Scene("Untitled"));
            ActiveScene = loaded[0];
        }
    }

    void UnloadNow(Scene scene)
    {
        foreach (var root in scene.RootObjects.ToArray()) world.DestroyObjectNow(root);
        scene.isLoaded = false;
        loaded.Remove(scene);
    }

    /// <summary>
    /// The object must already be off its old scene's list, since Add overwrites the slot by which
    /// that scene finds it.
    /// </summary>
    internal void AddRoot(GameObject go, Scene scene)
    {
        SetSceneRecursive(go, scene);
        scene.Add(go);
    }

    internal void SetSceneRecursive(GameObject go, Scene scene)
    {
        go.scene = scene;
        var t = go.transform;
        for (var i = 0; i < t.childCount; i++) SetSceneRecursive(t.GetChild(i).gameObject, scene);
    }

    internal void MoveToPersistent(GameObject go)
    {
        var root = go.transform.root.gameObject;
        // Must come before AddRoot, which changes both root.scene and the slot that Remove relies
        // on.
        root.scene.Remove(root);
        AddRoot(root, Persistent);
    }

    internal GameObject? FindActive(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var slash = name.IndexOf('/');
        // "A/B/C" looks for "B/C" under each active root named "A"; a leading slash gives index 0
        // and falls through to the plain name search.
        if (slash > 0)
        {
            var rootName = name[..slash];
            foreach (var scene in AllScenes())
                foreach (var root in scene.RootObjects)
                {
                    if (root.name != rootName || !root.activeInHierarchy) continue;
                    var found = root.transform.Find(name[(slash + 1)..]);
                    if (found is not null && found.gameObject.activeInHierarchy) return found.gameObject;
                }
            return null;
        }
        foreach (var scene in AllScenes())
            foreach (var root in scene.RootObjects)
            {
                var found = FindIn(root, name);
                if (found is not null) return found;
            }
        return null;
    }

    static GameObject? FindIn(GameObject go, string name)
    {
        // An inactive object hides its whole subtree; otherwise parents match before children,
        // depth first.
        if (!go.activeInHierarchy) return null;
        if (go.name == name) return go;
        foreach (var child in go.transform.Children)
        {
            var found = FindIn(child.gameObject, name);
            if (found is not null) return found;
        }
        return null;
    }

    internal IEnumerable<Scene> AllScenes()
    {
        foreach (var s in loaded) yield return s;
        // Comes last, so a match in a loaded scene wins.
        yield return Persistent;
    }
}
