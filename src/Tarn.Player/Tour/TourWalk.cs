/*
 * Drives the sample game through update, title, camp and shop, and judges each milestone from what
 * is on the screen. Steps hands out one wait, tap or drag at a time, passing Reach a condition to
 * wait for and a check that yields the TourCheck verdict. Conditions and checks look objects up
 * afresh by panel name and path, so they follow the live scene. Three fields carry counts from
 * earlier steps to later checks, which makes the order of the steps part of the proof.
 */
using System.Collections;
using System.Globalization;
using Tarn.Engine;
using Tarn.Engine.UI;

namespace Tarn.Player.Tour;

/// <summary>
/// The scripted walk through the sample game: what to wait for, what to tap or drag, and what proves each milestone.
/// It knows the game only by what a player sees: the objects on the screen, their texts and their state.
/// </summary>
internal sealed class TourWalk(GuidedTour tour, TourInput input)
{
    const string TitlePanel = "LoginPanel";
    const string CampPanel = "HomePanel";
    const string ShopPanel = "ShopPanel";
    const string ShopContent = "Window/List/Viewport/Content";

    /// <summary>
    /// Baseline read once the camp is open; CheckCamp passes only if the count has risen above it.
    /// </summary>
    int campCoins;
    /// <summary>
    /// Set as a side effect of CheckShop and compared in CheckScrolledReused, so the shop milestone
    /// has to be checked before the scrolled one.
    /// </summary>
    int shopRowsMade;
    int idleRows;

    /// <summary>
    /// Runs lazily: the arguments of a step are evaluated when the caller asks for it. Each
    /// returned enumerator must therefore be finished before the next is requested, or Part may
    /// look for a panel that is not up yet and throw.
    /// </summary>
    public IEnumerable<IEnumerator> Steps()
    {
        yield return tour.Reach("update-in-progress", "the update screen's download", IsDownloading, CheckDownloading, 120);
        yield return tour.Reach("update-done", "the title screen with the update screen gone", () => Shown(TitlePanel) is not null && !UpdateScreenUp(), CheckTitle, 120);

        yield return input.Tap(TourInput.CentreOf(Part(TitlePanel, "Start")));
        yield return tour.Await("camp", "the camp", () => Opened(CampPanel));
        // Has to follow the wait for the camp, because Coins reads through Part, which throws
        // while the panel is not shown.
        campCoins = Coins();
        yield return tour.Reach("camp", "a coin paid by the camp's routine", () => Coins() > campCoins, CheckCamp, 10);

        yield return input.Tap(TourInput.CentreOf(Part(CampPanel, "Menu/Shop")));
        yield return tour.Reach("shop", "the shop list", () => Opened(ShopPanel) && ShopRows() > 0, CheckShop);

        // Closed, the rows go back to their pool; opened again, the same rows come out of it.
        yield return input.Tap(TourInput.CentreOf(Part(ShopPanel, "Window/Close")));
        // Waits for the camp as well as the closed shop, since the next tap needs the camp's menu
        // button.
        yield return tour.Await("shop-scrolled", "the shop to close", () => Shown(ShopPanel) is null && Shown(CampPanel) is not null);
        // Must be counted while the shop is closed; once it reopens, the rows in use are no longer
        // inactive children of the pool.
        idleRows = IdleRows();
        yield return input.Tap(TourInput.CentreOf(Part(CampPanel, "Menu/Shop")));
        yield return tour.Await("shop-scrolled", "the shop list again", () => Opened(ShopPanel) && ShopRows() > 0);
        var from = TourInput.CentreOf(Part(ShopPanel, "Window/List"));
        yield return input.Drag(from, from + new System.Numerics.Vector2(0, 500), 20);
        yield return tour.Reach("shop-scrolled", "the list to move", () => ContentOffset() > 50, CheckScrolledReused);
    }

    // The update screen.

    static VersionCheckUI? UpdateScreen => Mgr.VersionCheck?.checkUI is { } screen && screen.Exists() ? screen : null;

    static bool UpdateScreenUp() => UpdateScreen is { } screen && screen.gameObject.activeInHierarchy;

    /// <summary>
    /// The bar's fill shrinks as the download advances: a fill of 0.75 means progress 0.25. Without
    /// a screen the result is 0, which IsDownloading rejects.
    /// </summary>
    static float UpdateProgress => UpdateScreen is { } screen ? 1 - screen.progress.fillAmount : 0;

    /// <summary>
    /// Compares only the part of the message before its first placeholder, as the rest varies. The
    /// open range from 0.02 to 0.98 demands a bar that is visibly under way, neither just begun nor
    /// practically full.
    /// </summary>
    static bool IsDownloading() =>
        UpdateScreen is { } screen && screen.txtInfo.text.StartsWith(VerCheckLang.Version_Update.Split("{0}")[0], StringComparison.Ordinal)
        && UpdateProgress is > 0.02f and < 0.98f;

    static TourCheck CheckDownloading()
    {
        // Looked up again, so a screen that has vanished since the wait gives a failed check with
        // empty text instead of an exception.
        var screen = UpdateScreen;
        var text = screen?.txtInfo.text.ReplaceLineEndings(" ") ?? "";
        return TourCheck.That(screen is not null && text.Length > 0,
            string.Create(CultureInfo.InvariantCulture, $"the update screen shows \"{text}\", bar at {UpdateProgress:P0}"));
    }

    // The title screen: what only the patch brings (its code's line, its configuration's note, its resource version).

    static TourCheck CheckTitle()
    {
        var release = TextOf(TitlePanel, "Release");
        var note = TextOf(TitlePanel, "Note");
        var patch = TextOf(TitlePanel, "Patch");
        var resources = Mgr.VersionCheck?.ResVersion ?? 0;
        // All four signs must agree. A missing version counts as 0 and fails, as does 1; with
        // version 3, the release line must contain "3".
        var patched = patch.Length > 0 && note.Length > 0 && resources > 1 && release.Contains(resources.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        return TourCheck.That(patched, $"content version {resources}; title shows \"{release}\" / \"{note}\" / \"{patch}\"");
    }

    // The camp.

    int Coins()
    {
        var text = TextOf(CampPanel, "Header/Coins");
        // Drops separators and words, so "1,250 coins" becomes 1250. No digits, or a number too
        // large for an int, gives -1, which is below any count that can be parsed.
        var digits = new string(text.Where(char.IsAsciiDigit).ToArray());
        return int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var coins) ? coins : -1;
    }

    TourCheck CheckCamp() => TourCheck.That(Coins() > campCoins && Shown(TitlePanel) is null,
        $"the camp is up, the title gone; coins went from {campCoins} to {Coins()} (\"{TextOf(CampPanel, "Header/Coins")}\", \"{TextOf(CampPanel, "Playtime")}\")");

    // The shop.

    static int ShopRows() => ActiveChildren(Part(ShopPanel, ShopContent));

    TourCheck CheckShop()
    {
        // Taken on the first opening, as the reference for whether reopening creates further rows.
        shopRowsMade = RowsInWorld();
        var first = Part(ShopPanel, ShopContent).transform.GetChild(0).gameObject;
        var name = first.transform.Find("Name")?.gameObject.GetComponent<Text>()?.text ?? "";
        var price = first.transform.Find("Price")?.gameObject.GetComponent<Text>()?.text ?? "";
        var icon = first.transform.Find("Icon")?.gameObject.GetComponent<Image>()?.sprite;
        var sale = TextOf(ShopPanel, "Window/Sale");
        return TourCheck.That(ShopRows() >= 6 && name.Length > 0 && price.Length > 0 && icon is not null && sale.Length > 0,
            $"{ShopRows()} rows; the first: \"{name}\" for \"{price}\" with icon {icon?.name ?? "none"}; sale line \"{sale}\"");
    }

    static float ContentOffset() => Part(ShopPanel, ShopContent).transform is RectTransform content ? content.anchoredPosition.Y : 0;

    /// <summary>
    /// Counts only inactive direct children of the pool root; no pool root means 0.
    /// </summary>
    static int IdleRows() => GameObject.Find("__PoolRoot__") is { } pool ? Children(pool).Count(c => c.name == "ShopRow" && !c.activeSelf) : 0;

    TourCheck CheckScrolledReused()
    {
        var made = RowsInWorld();
        // Two conditions prove reuse: enough rows were idle to fill the reopened list, and the
        // total number of row objects is unchanged. With 8 idle, 8 shown and 8 made both times it
        // passes; a ninth object made on reopening fails it.
        var reused = idleRows >= ShopRows() && made == shopRowsMade;
        return TourCheck.That(reused && ContentOffset() > 50, string.Create(CultureInfo.InvariantCulture,
            $"closed, {idleRows} rows waited in the pool; reopened, {ShopRows()} rows shown with {made} row objects in all (first time {shopRowsMade}); the list moved up by {ContentOffset():0} units"));
    }

    // Looking at the screen.

    static int RowsInWorld()
    {
        var scenes = World.RequireCurrent().Scenes;
        var count = 0;
        // The persistent scene is added so that rows kept outside the loaded scenes count too.
        // Inactive rows are included, which keeps the total the same whether a row is shown or
        // pooled.
        foreach (var scene in scenes.Loaded.Append(scenes.Persistent))
            foreach (var root in scene.RootObjects) count += CountNamed(root, "ShopRow");
        return count;
    }

    static int CountNamed(GameObject node, string name)
    {
        // Counts the node itself and keeps descending below a match, so nested objects of the same
        // name are counted as well.
        var count = node.name == name ? 1 : 0;
        foreach (var child in Children(node)) count += CountNamed(child, name);
        return count;
    }

    static IEnumerable<GameObject> Children(GameObject parent)
    {
        // Enumerates the live hierarchy by index; adding, removing or reordering children during
        // the loop could skip or repeat some.
        for (var i = 0; i < parent.transform.childCount; i++) yield return parent.transform.GetChild(i).gameObject;
    }

    static int ActiveChildren(GameObject parent) => Children(parent).Count(c => c.activeSelf);

    /// <summary>An active panel of that name, or none.</summary>
    static GameObject? Shown(string panel) => GameObject.Find(panel);

    /// <summary>The panel is up and its opening animation has brought it to full size.</summary>
    static bool Opened(string panel) => Shown(panel) is { } shown && shown.transform.localScale.X > 0.99f;

    /// <summary>
    /// Throws with the panel or path named, so a changed layout shows up as a clear message rather
    /// than a null reference later on.
    /// </summary>
    static GameObject Part(string panel, string path) =>
        (Shown(panel) ?? throw new InvalidOperationException($"The panel '{panel}' is not shown.")).transform.Find(path)?.gameObject
        ?? throw new InvalidOperationException($"The panel '{panel}' has no '{path}'.");

    /// <summary>
    /// An object without a Text component reads as empty, whereas a missing panel or path still
    /// throws through Part.
    /// </summary>
    static string TextOf(string panel, string path) => Part(panel, path).GetComponent<Text>()?.text ?? "";
}
