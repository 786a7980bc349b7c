using System.Globalization;
using HotFix_Tarn.Game.Globe;
using HotFix_Tarn.Game.Help;
using HotFix_Tarn.Game.Home;
using HotFix_Tarn.Game.Map;
using HotFix_Tarn.Game.Shop;
using HotFix_Tarn.Game.Workshop;
using Tarn.Engine;

namespace HotFix_Tarn.Game.Running;

/// <summary>
/// Where the player is, carried across a development reload of this code: the screen (title or camp), the panel open
/// over the camp, the coins, the play time, the language and the signed-in account. Written by the old code as
/// "key=value" lines, read by the new one before its start, and taken up once its title is up.
/// </summary>
public static class SavedPlace
{
    /// <summary>The panels that open over the camp, by the name the saved place gives them.</summary>
    static readonly (string Name, Func<bool> IsOpen, Func<CTask> Open)[] CampPanels =
    [
        ("shop", () => ShopScreen.IsOpen, ShopScreen.Open),
        ("globe", () => GlobeScreen.IsOpen, GlobeScreen.Open),
        ("map", () => MapScreen.IsOpen, MapScreen.Open),
        ("help", () => HelpScreen.IsOpen, HelpScreen.Open),
        ("workshop", () => WorkshopScreen.IsOpen, WorkshopScreen.Open),
    ];

    static Dictionary<string, string>? pending;

    /// <summary>Whether a saved place waits to be taken up by <see cref="ComeBack"/>.</summary>
    public static bool IsPending => pending is not null;

    public static string Save()
    {
        var lines = new List<string>
        {
            "screen=" + (HomeScreen.IsOpen ? "camp" : "title"),
            "coins=" + GameState.Coins.ToString(CultureInfo.InvariantCulture),
            "playSeconds=" + GameState.PlaySeconds.ToString("R", CultureInfo.InvariantCulture),
            "language=" + ILRMainCall.LangType.ToString(CultureInfo.InvariantCulture),
        };
        if (LoginScreen.IsSignedIn) lines.Add("user=" + LoginScreen.UserId);
        foreach (var (name, isOpen, _) in CampPanels)
        {
            if (isOpen()) lines.Add("panel=" + name);
        }
        return string.Join("\n", lines);
    }

    public static void Restore(string saved)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var line in saved.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var equals = line.IndexOf('=', StringComparison.Ordinal);
            if (equals > 0) values[line[..equals]] = line[(equals + 1)..];
        }
        pending = values;
    }

    /// <summary>Takes the player back to the saved place, from the title just shown; nothing without a saved place.</summary>
    public static async CTask ComeBack(GameObject titlePanel)
    {
        var values = pending;
        pending = null;
        if (values is null) return;
        GameState.Restore(Int(values, "coins", GameState.StartCoins), Float(values, "playSeconds"));
        ILRMainCall.LangType = Int(values, "language", ILRMainCall.LangType);
        Mgr.UI.RefreshLang();
        if (values.TryGetValue("user", out var user)) LoginScreen.OnLoginSuccess(user);
        if (values.GetValueOrDefault("screen") != "camp") return;
        await GameFlow.Enter(titlePanel);
        var panel = values.GetValueOrDefault("panel");
        foreach (var (name, _, open) in CampPanels)
        {
            if (name == panel) await open();
        }
        CLog.Log("back at the saved place: " + string.Join(", ", values.Select(v => v.Key + " " + v.Value)));
    }

    static int Int(Dictionary<string, string> values, string key, int otherwise) =>
        values.TryGetValue(key, out var text) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : otherwise;

    static float Float(Dictionary<string, string> values, string key) =>
        values.TryGetValue(key, out var text) && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) ? value : 0;
}
