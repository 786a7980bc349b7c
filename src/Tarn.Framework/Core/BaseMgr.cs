using Tarn.Engine;

/// <summary>
/// Base of every framework manager: a singleton component on the one shared, persistent host object "__Manager__".
/// </summary>
public abstract class BaseMgr<T> : Component where T : BaseMgr<T>, new()
{
    internal const string HostName = "__Manager__";

    /// <summary>The one instance of manager <typeparamref name="T"/>, created on the host object the first time.</summary>
    public static T Create()
    {
        var host = GameObject.Find(HostName);
        if (host is null)
        {
            host = new GameObject(HostName);
            DontDestroyOnLoad(host);
        }
        // The manager of exactly this type: a component derived from it (a scheduler component is a task manager
        // outside the registry) is not the registry's.
        foreach (var existing in host.GetComponents<T>())
            if (existing.GetType() == typeof(T)) return existing;
        return host.AddComponent<T>();
    }

    /// <summary>Releases what the manager owns; called once by <see cref="Mgr.Dispose"/>.</summary>
    public virtual void Dispose()
    {
    }
}
