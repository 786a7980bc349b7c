using Tarn.Engine.Logging;
using Tarn.Engine.Platform;

namespace Tarn.Engine.Storage;

/// <summary>
/// Persistent values by key (whole numbers, floats and texts), kept in memory and written to one JSON file by
/// <see cref="Save"/>. A value read with the wrong type gives the caller's default, as a missing key does.
/// </summary>
/// <remarks>
/// Saves replace the file atomically (<see cref="AtomicFile"/>). A file that cannot be read is reported in the log,
/// moved aside as "&lt;file&gt;.damaged" for inspection and replaced by an empty store; the program goes on.
/// The store is safe to use from any thread.
/// </remarks>
public sealed class KeyValueStore : IDisposable
{
    /// <summary>The file name of a world's store in the writable data directory.</summary>
    public const string DefaultFileName = "keyvalues.json";

    /// <summary>The suffix given to a store file that could not be read, when it is moved aside.</summary>
    public const string DamagedSuffix = ".damaged";

    readonly Dictionary<string, StoredValue> values;
    readonly Lock gate = new();
    readonly Lock saveGate = new();
    bool dirty;

    KeyValueStore(string filePath, Dictionary<string, StoredValue> values)
    {
        FilePath = filePath;
        this.values = values;
    }

    /// <summary>Opens the store kept in a file; a missing file gives an empty store.</summary>
    public static KeyValueStore Open(string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        var fullPath = Path.GetFullPath(filePath);
        return new KeyValueStore(fullPath, Load(fullPath));
    }

    /// <summary>The store of a world, in its writable data directory; saved when the world quits or is disposed.</summary>
    public static KeyValueStore For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.GetService(w =>
        {
            var store = Open(Path.Combine(AppInfo.For(w).PersistentDataPath, DefaultFileName));
            w.QuitRaised += () => store.Save();
            return store;
        });
    }

    public string FilePath { get; }

    /// <summary>True when there are changes that <see cref="Save"/> has not written yet.</summary>
    public bool HasUnsavedChanges
    {
        get { lock (gate) return dirty; }
    }

    public int Count
    {
        get { lock (gate) return values.Count; }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return values.ContainsKey(key);
    }

    public StoredValueKind? KindOf(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return values.TryGetValue(key, out var v) ? v.Kind : null;
    }

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, StoredValueKind.Int, out var v) ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, StoredValueKind.Float, out var v) ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, StoredValueKind.String, out var v) ? v.String! : defaultValue;

    public void SetInt(string key, int value) => Set(key, StoredValue.Of(value));

    public void SetFloat(string key, float value) => Set(key, StoredValue.Of(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, StoredValue.Of(value));
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) dirty |= values.Remove(key);
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            dirty |= values.Count > 0;
            values.Clear();
        }
    }

    /// <summary>
    /// Writes the store to its file when something changed. A failed write is logged and the values stay in memory,
    /// unsaved, so a later save can try again; the file on disk keeps its previous content.
    /// </summary>
    /// <returns>False when the write failed.</returns>
    public bool Save()
    {
        // One save at a time: they share the temporary file.
        lock (saveGate) return SaveNow();
    }

    bool SaveNow()
    {
        byte[] bytes;
        lock (gate)
        {
            if (!dirty) return true;
            bytes = KeyValueFile.Write(values);
            dirty = false;
        }
        try
        {
            AtomicFile.WriteAllBytes(FilePath, bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lock (gate) dirty = true;
            EngineLog.Error($"Key-value store: could not save '{FilePath}': {e.Message}");
            return false;
        }
    }

    /// <summary>Saves unsaved changes.</summary>
    public void Dispose() => Save();

    bool TryGet(string key, StoredValueKind kind, out StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return values.TryGetValue(key, out value) && value.Kind == kind;
    }

    void Set(string key, StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (values.TryGetValue(key, out var old) && old == value) return;
            values[key] = value;
            dirty = true;
        }
    }

    static Dictionary<string, StoredValue> Load(string path)
    {
        // A temporary file left by a save that never finished is incomplete by definition; the main file is the truth.
        var leftover = AtomicFile.TempPathFor(path);
        if (File.Exists(leftover))
        {
            try { File.Delete(leftover); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }

        if (!File.Exists(path)) return new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        try
        {
            return KeyValueFile.Read(File.ReadAllBytes(path));
        }
        catch (InvalidDataException e)
        {
            var aside = path + DamagedSuffix;
            var where = "";
            try
            {
                File.Move(path, aside, overwrite: true);
                where = $"; kept as '{aside}'";
            }
            catch (Exception moveFailure) when (moveFailure is IOException or UnauthorizedAccessException) { }
            EngineLog.Error($"Key-value store: '{path}' is damaged ({e.Message}); starting with an empty store{where}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Key-value store: could not read '{path}' ({e.Message}); starting with an empty store.");
        }
        return new Dictionary<string, StoredValue>(StringComparer.Ordinal);
    }
}
