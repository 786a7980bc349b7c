/// <summary>
/// What the entry component asks of the other managers while it boots and runs. <see cref="ManagerBootChain"/> asks
/// the registry; tests put a recording chain in its place.
/// </summary>
public interface IBootChain
{
    void BindUICanvas();

    CTask CheckVersion();

    CTask InitializeAssets();

    CTask InitializeUIRoot();

    CTask InitializeHotFix();

    /// <summary>Calls the hot-fix entry point; false when it failed (logged by the host).</summary>
    bool StartHotFix();

    void UpdateHotFix(float deltaTime);

    /// <summary>
    /// The hot-fix host exists (a destroyed component counts as missing) and has loaded its assembly: a quit or a focus
    /// before the update has finished has no game code to tell.
    /// </summary>
    bool HotFixLoaded { get; }

    /// <summary>Calls a method of the hot-fix call class by name, with no arguments.</summary>
    void InvokeHotFix(string method);

    /// <summary>The update screen is still up: the game has not shown its first screen yet.</summary>
    bool UpdateScreenShown => false;

    /// <summary>Tells the user that the boot stopped after the version check (content or code that cannot be loaded or started).</summary>
    void ShowBootFailure() { }
}
