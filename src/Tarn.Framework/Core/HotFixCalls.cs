/// <summary>
/// The hot-fix code's entry points that layers below its host call: the language lookup of localised texts and the
/// SDK events. The host (<see cref="ILRMgr"/>) implements it.
/// </summary>
internal interface IHotFixCalls
{
    /// <summary>Whether the host still exists (it is a component, and may have been destroyed).</summary>
    bool IsAlive { get; }

    string CallHotFixGetLang(string key, int type);

    void CallHotFix(string method, object?[]? args);
}

/// <summary>Where the layers below the script host find it.</summary>
internal static class HotFixCalls
{
    /// <summary>The registered hot-fix host, or null while there is none; the top layer fills this in.</summary>
    public static Func<IHotFixCalls?> Host { get; set; } = static () => null;
}
