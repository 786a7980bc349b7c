using AssetBundles;
using Tarn.Engine;
using Tarn.Engine.Tweening;

// The update screen's operations, the settling of the bundle set and the disposal.
public partial class VersionCheckMgr
{
    Tween? fillTween;
    TweenGetter<float>? fillGetter;
    TweenSetter<float>? fillSetter;

    /// <summary>
    /// Settles the bundle set from <paramref name="abRes"/>: publishes every bundle's location (packaged or writable
    /// directory) to the bundle loading core, notes where "Config" lies, and empties the lists.
    /// </summary>
    /// <exception cref="ArgumentException">A bundle's location was already published.</exception>
    public void SetComplate(ABResInfo abRes)
    {
        ArgumentNullException.ThrowIfNull(abRes);
        Settle(abRes, BundleLocations(abRes));
    }

    /// <summary>Every bundle's location by name. It reads nothing that changes, so a large list's can be made on a worker thread.</summary>
    internal static Dictionary<string, string> BundleLocations(ABResInfo abRes)
    {
        var locations = new Dictionary<string, string>(abRes.dicFileInfo.Count, StringComparer.Ordinal);
        string persistent = AppSetting.PersistentDataURL, streaming = AppSetting.StreamingAssetsURL;
        foreach (var row in abRes.dicFileInfo.Values) locations.Add(row.File, (row.isStreaming ? streaming : persistent) + row.File);
        return locations;
    }

    /// <summary><see cref="SetComplate"/> with the locations already made from <paramref name="abRes"/>.</summary>
    internal void Settle(ABResInfo abRes, Dictionary<string, string> locations)
    {
        ResVersion = abRes.Version;
        if (abRes.dicFileInfo.TryGetValue(AppSetting.ConfigName, out var config)) IsUseStreamingConfig = config.isStreaming;
        var published = AssetBundleManager.assetBundleURL;
        // Nothing published yet (the usual case): the new set is taken whole instead of copied entry by entry.
        if (published.Count == 0) AssetBundleManager.assetBundleURL = locations;
        else foreach (var (file, location) in locations) published.Add(file, location);
        remoteABRes?.Dispose();
        streamingABRes?.Dispose();
        persistentABRes?.Dispose();
        abRes.Dispose();
        isUpdateCheckComplete = true;
        Enter(EVersionCheckState.Settled);
    }

    public void SetTitle(string title)
    {
        if (checkUI.Exists()) checkUI!.txtInfo.text = title;
    }

    /// <summary>
    /// Shows a progress value (0 to 1) on the inverted bar. Animated, it takes as many seconds as the value grows;
    /// a value above 1 only stops the running animation, and a value at or below the one shown is set at once.
    /// </summary>
    public void SetValue(float val, bool immediately = false)
    {
        if (!checkUI.Exists()) return;
        var bar = checkUI!.progress;
        fillTween?.Kill(false);
        fillTween = null;
        if (immediately)
        {
            bar.fillAmount = 1 - val;
            return;
        }
        if (val > 1) return;
        var duration = val - (1 - bar.fillAmount);
        if (duration <= 0)
        {
            bar.fillAmount = 1 - val;
            return;
        }
        fillGetter ??= () => checkUI!.progress.fillAmount;
        fillSetter ??= v => { if (checkUI.Exists()) checkUI!.progress.fillAmount = v; };
        fillTween = Tween.To(fillGetter, fillSetter, 1 - val, duration);
    }

    /// <summary>The application version, followed by "." and the resource version when there is one.</summary>
    public void SetVersion(int resVersion)
    {
        if (checkUI.Exists()) checkUI!.txtVersion.text = resVersion > 0 ? ApplicationVersion + "." + resVersion : ApplicationVersion;
    }

    public void SetInfo(string title, float val)
    {
        SetTitle(title);
        SetValue(val);
    }

    /// <summary>An informative alert without title or callbacks; dropped while another dialog is open.</summary>
    public void ShowError(string error)
    {
        if (checkUI.Exists()) checkUI!.Confirm(null, null, error, string.Empty, true);
    }

    /// <summary>The alert of a boot that stopped after the check: content that cannot be loaded; its confirm quits.</summary>
    public void ShowStartError()
    {
        startFailed = true;
        if (checkUI.Exists()) ShowAlert(VerCheckLang.Start_Error, EVersionCheckState.StartErrorAlert, EVersionCheckState.Quit);
    }

    // The boot stopped on the start alert: code that got as far as asking for the screen to close must not take the alert with it.
    bool startFailed;

    /// <summary>Removes the update screen and lets go of its template.</summary>
    public override void Dispose()
    {
        base.Dispose();
        fillTween?.Kill(false);
        fillTween = null;
        if (checkUI.Exists()) Destroy(checkUI!.gameObject);
        checkUI = null;
        obj = null;
        Resources.UnloadAll();
    }
}
