using Tarn.Engine;

/// <summary>
/// Publishes named references of a UI template (objects, components, assets) for the game's code, which looks them
/// up by <see cref="OutletInfo.Name"/>.
/// </summary>
public class UIOutlet : Component
{
    /// <summary>One named reference.</summary>
    [Serializable]
    public class OutletInfo
    {
#pragma warning disable CA1051 // template data, read and written through direct bindings
        public string Name = "";

        /// <summary>The type name of the component the reference was made for; for the editor only.</summary>
        public string ComponentType = "";

        public EngineObject? Object;
#pragma warning restore CA1051
    }

#pragma warning disable CA1051, CA1002 // template data
    /// <summary>Named objects of the template the game's code finds by name.</summary>
    public List<OutletInfo> OutletInfos = [];
#pragma warning restore CA1051, CA1002

    protected override void Awake() => ReportRepeatedNames();

    /// <summary>The reference named <paramref name="outletName"/> (the first when a name repeats), or none.</summary>
    public EngineObject? Get(string outletName)
    {
        foreach (var info in OutletInfos)
            if (info is not null && string.Equals(info.Name, outletName, StringComparison.Ordinal)) return info.Object;
        return null;
    }

    // A repeated name makes the later entries unreachable by name: said once per name when the panel wakes.
    void ReportRepeatedNames()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < OutletInfos.Count; i++)
        {
            var info = OutletInfos[i];
            if (info is null || seen.Add(info.Name)) continue;
            CLog.Error($"UIOutlet '{name}': entry {i} repeats the name '{info.Name}'; lookups by name find the first entry.");
        }
    }
}
