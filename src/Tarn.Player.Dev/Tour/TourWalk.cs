/*
 * Plays the sample game from its update screen to its restart, and in the run after that the
 * installer's download, as a lazy sequence of steps. Each step is an enumerator: an input from
 * TourInput, a plain wait, or a milestone that pairs a condition with a check returning a
 * TourCheck. Code between two yields runs when the next step is requested, so a step has to be
 * played to its end before the next is asked for. Positions and "before" values are read at that
 * moment. Three fields carry counts from one step to a later check, and the helpers at the end
 * find objects by name and path.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Tarn.Engine;
using Tarn.Engine.Rendering;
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
    /// <summary>
    /// A path below the shop panel, for Part. The SdkSimulator constants are whole paths instead,
    /// for GameObject.Find.
    /// </summary>
    const string ShopContent = "Window/List/Viewport/Content";
    const string GlobePanel = "GlobePanel";
    const string MapPanel = "MapPanel";
    const string PlacePanel = "PlacePanel";
    const string HelpPanel = "HelpPanel";
    const string WorkshopPanel = "WorkshopPanel";
    const string FloatingCoin = "FloatingCoin";
    const string SignInSheet = "SdkSimulator/SignInSheet";
    const string AdvertPanel = "SdkSimulator/AdvertPanel";
    /// <summary>
    /// Used in the reward's check and in CheckCamp's lower limit. The wait before the reward's
    /// check spells out "+100" itself, so a different amount has to be changed in both places.
    /// </summary>
    const int RewardCoins = 100;
    const string GlobeSceneName = "Globe3D";

    /// <summary>
    /// The coins read when the camp had opened; CheckCamp and the floating coins' milestone count
    /// paid coins from here.
    /// </summary>
    int campCoins;
    /// <summary>
    /// Row objects in existence after the shop first opened. CheckShop sets it and
    /// CheckScrolledReused compares with it, so the shop's milestone has to come first.
    /// </summary>
    int shopRowsMade;
    /// <summary>
    /// Rows waiting in the pool while the shop was closed, read between its closing and its second
    /// opening.
    /// </summary>
    int idleRows;

    const string InstallerSheet = "SdkSimulator/InstallerSheet";

    /// <summary>The walk: the whole game up to its restart, or, in the run after the restart, the installer's road.</summary>
    public IEnumerable<IEnumerator> Steps() => tour.AfterRestart ? InstallerSteps() : GameSteps();

    /// <summary>
    /// Each input is followed by a wait for something only visible on the screen, and whatever that
    /// wait compares with is read before the input. Moving such a read below its input could store
    /// the new value, and the wait would then see no change.
    /// </summary>
    IEnumerable<IEnumerator> GameSteps()
    {
        // The milestone is taken without settling because the download is a passing state:
        // CheckDownloading asks IsDownloading again, which answers false once the bar has reached
        // 98%.
        yield return tour.Reach("update-in-progress", "the update screen's download", IsDownloading, CheckDownloading, 120, settle: false);
        yield return tour.Reach("update-done", "the title screen with the update screen gone", () => Shown(TitlePanel) is not null && !UpdateScreenUp(), CheckTitle, 120);

        // Signing in through the SDK simulator's account sheet, then a rewarded advert.
        yield return input.Tap(TourInput.CentreOf(Part(TitlePanel, "Start")));
        yield return tour.Reach("sign-in", "the sign-in sheet", () => GameObject.Find(SignInSheet) is not null, () =>
            TourCheck.That(TextAt(SignInSheet + "/Sheet/Account").Length > 0, $"the account service asks to sign in \"{TextAt(SignInSheet + "/Sheet/Account")}\""));
        yield return input.Tap(TourInput.CentreOf(Find(SignInSheet + "/Sheet/SignIn")));
        // A wait carries the name of the milestone it leads to. The label is compared word for
        // word, so this step depends on the language the title screen starts in.
        yield return tour.Await("advert", "the advert button, loaded", () => GameObject.Find(SignInSheet) is null && TextOf(TitlePanel, "Advert/Label") == "Watch advert");
        // Read before the advert is opened, because the reward is later announced in this same
        // text.
        var signedIn = TextOf(TitlePanel, "Status");
        yield return input.Tap(TourInput.CentreOf(Part(TitlePanel, "Advert")));
        yield return tour.Reach("advert", "the advert", () => GameObject.Find(AdvertPanel) is not null, () =>
            TourCheck.That(signedIn.Length > 0 && TextAt(AdvertPanel + "/Countdown").Length > 0,
                $"after \"{signedIn}\", the advert plays: \"{TextAt(AdvertPanel + "/Countdown")}\""));
        yield return tour.Await("reward", "the advert's close button", () => GameObject.Find(AdvertPanel + "/Close") is not null, 60);
        yield return input.Tap(TourInput.CentreOf(Find(AdvertPanel + "/Close")));
        yield return tour.Reach("reward", "the reward", () => GameObject.Find(AdvertPanel) is null && TextOf(TitlePanel, "Status").Contains("+100", StringComparison.Ordinal), () =>
            TourCheck.That(TextOf(TitlePanel, "Status").Contains("+" + RewardCoins, StringComparison.Ordinal) && RewardParticles() > 0,
                $"the advert closed; the title says \"{TextOf(TitlePanel, "Status")}\" under a burst of {RewardParticles()} particles"));

        yield return input.Tap(TourInput.CentreOf(Part(TitlePanel, "Start")));
        // Opened has to stand first: Coins looks inside the camp panel and throws while that is
        // not shown. A result of -1 means the counter shows no number yet, so the starting value
        // is not taken too early.
        yield return tour.Await("camp", "the camp with its coins", () => Opened(CampPanel) && Coins() >= 0);
        campCoins = Coins();
        yield return tour.Reach("camp", "a coin paid by the camp's routine", () => Coins() > campCoins, CheckCamp, 10);

        yield return input.Tap(TourInput.CentreOf(Part(CampPanel, "Menu/Shop")));
        yield return tour.Reach("shop", "the shop list", () => Opened(ShopPanel) && ShopRows() > 0, CheckShop);

        // Closed, the rows go back to their pool; opened again, the same rows come out of it.
        yield return input.Tap(TourInput.CentreOf(Part(ShopPanel, "Window/Close")));
        yield return tour.Await("shop-scrolled", "the shop to close", () => Shown(ShopPanel) is null && Shown(CampPanel) is not null);
        // Has to be read while the shop is closed, since reopening it takes rows out of the pool
        // again.
        idleRows = IdleRows();
        yield return input.Tap(TourInput.CentreOf(Part(CampPanel, "Menu/Shop")));
        yield return tour.Await("shop-scrolled", "the shop list again", () => Opened(ShopPanel) && ShopRows() > 0);
        var from = TourInput.CentreOf(Part(ShopPanel, "Window/List"));
        // Moves 500 pixels up in 20 frames, 25 pixels a frame. The wait that follows asks for more
        // than 50 units of movement in the list's own coordinates.
        yield return input.Drag(from, from + new Vector2(0, 500), 20);
        yield return tour.Reach("shop-scrolled", "the list to move", () => ContentOffset() > 50, CheckScrolledReused);
        // The detail text before the hold. The milestone is proved by a change from it, so the
        // walk needs no knowledge of the offer's wording.
        var hint = TextOf(ShopPanel, "Window/Detail");
        yield return input.Hold(TourInput.CentreOf(RowNearest(TourInput.CentreOf(Part(ShopPanel, "Window/List")))), 60);
        yield return tour.Reach("long-press", "the held offer's details", () => TextOf(ShopPanel, "Window/Detail") != hint, () =>
            TourCheck.That(TextOf(ShopPanel, "Window/Detail") != hint, $"held an offer for a second: \"{TextOf(ShopPanel, "Window/Detail")}\" (was \"{hint}\")"));
        yield return input.Tap(TourInput.CentreOf(Part(ShopPanel, "Window/Close")));
        yield return tour.Await("globe", "the shop to close", () => Shown(ShopPanel) is null);

        // The world: a 3D scene under the UI.
        yield return input.Tap(TourInput.CentreOf(Part(CampPanel, "Menu/Globe")));
        yield return tour.Reach("globe", "the globe scene", () => Shown(GlobePanel) is not null && GlobeScene() is not null, CheckGlobe);
        // The globe is a 3D object without a UI box, so its tap point comes from the scene's
        // camera through OnScreen and not from CentreOf.
        yield return input.Tap(OnScreen(SceneObject("Globe")));
        yield return tour.Reach("region-picked", "a region to be picked", () => TextOf(GlobePanel, "Header/Region").Length > 0, () =>
            TourCheck.That(TextOf(GlobePanel, "Header/Region").Length > 0, $"tapped the globe: \"{TextOf(GlobePanel, "Header/Region")}\""));
        var model = SceneObject("Model");
        // Kept from before the drag. The wait ends at the first difference from it, while the
        // check asks for a turn of more than 5 degrees.
        var turnedFrom = model.transform.worldRotation;
        var centre = OnScreen(model);
        yield return input.Drag(centre, centre + new Vector2(260, 0), 20);
        yield return tour.Reach("model-turned", "the model to turn", () => model.transform.worldRotation != turnedFrom, () =>
        {
            var degrees = Degrees(turnedFrom, model.transform.worldRotation);
            return TourCheck.That(degrees > 5, string.Create(CultureInfo.InvariantCulture, $"dragged across the model: it turned by {degrees:0}°"));
        });
        var globe = SceneObject("Globe");
        var globeFrom = globe.transform.localRotation;
        // Only reported beside the later count; the check itself rests on the angle, which has to
        // exceed 30 degrees.
        var markersBefore = ShownMarkers(globe);
        var pad = TourInput.CentreOf(Part(GlobePanel, "TurnPad"));
        // Runs 480 pixels along the strip, from 240 left of its centre to 240 right of it, at 20
        // pixels a frame.
        yield return input.Drag(pad - new Vector2(240, 0), pad + new Vector2(240, 0), 24);
        yield return tour.Reach("globe-turned", "the globe to turn", () => Degrees(globeFrom, globe.transform.localRotation) > 30, () =>
            TourCheck.That(Degrees(globeFrom, globe.transform.localRotation) > 30, string.Create(CultureInfo.InvariantCulture,
                $"a drag along the strip under the globe turned it by {Degrees(globeFrom, globe.transform.localRotation):0}°; markers on the camera's side: {markersBefore} before, {ShownMarkers(globe)} after")));

        // Back in the camp, a language switch refreshes every text on the screen.
        yield return input.Tap(TourInput.CentreOf(Part(GlobePanel, "Back")));
        // The camp's panel stays active while the globe covers it, as CheckGlobe confirms, so
        // finding it is not enough: it has to be visible again before its buttons are tapped.
        yield return tour.Await("language-switched", "the camp again", () => Shown(GlobePanel) is null && Shown(CampPanel) is { } camp && camp.IsVisible());
        // The header's title has to stay first, because the wait below watches before[0]. The
        // check then compares all six texts by position.
        string[] texts = ["Header/Title", "Header/Coins", "Playtime", "Menu/Shop/Label", "Menu/Globe/Label", "Menu/Language/Label"];
        var before = texts.Select(t => TextOf(CampPanel, t)).ToArray();
        yield return input.Tap(TourInput.CentreOf(Part(CampPanel, "Menu/Language")));
        yield return tour.Reach("language-switched", "the camp's texts to change", () => TextOf(CampPanel, "Header/Title") != before[0], () =>
        {
            var after = texts.Select(t => TextOf(CampPanel, t)).ToArray();
            var changed = Enumerable.Range(0, texts.Length).Count(i => after[i] != before[i]);
            return TourCheck.That(changed == texts.Length, $"{changed} of {texts.Length} texts changed: \"{string.Join("\", \"", before)}\" became \"{string.Join("\", \"", after)}\"");
        });
        // The skin switch: the camp takes its other skin, a layout and a colour of its own.
        var header = Part(CampPanel, "Header").GetComponent<Image>()!;
        // The header's colour and the menu's width are both read before the tap, as the new skin
        // is proved by a different colour, a narrower menu and the crest on show.
        var nightHeader = header.color;
        var nightMenu = MenuWidth();
        yield return input.Tap(TourInput.CentreOf(Part(CampPanel, "Menu/Skin")));
        yield return tour.Reach("skin-switched", "the camp's other skin", () => header.color != nightHeader && Part(CampPanel, "Crest").IsVisible(), () =>
            TourCheck.That(header.color != nightHeader && MenuWidth() < nightMenu && Part(CampPanel, "Crest").IsVisible(), string.Create(CultureInfo.InvariantCulture,
                $"the skin button tinted the header from {nightHeader} to {header.color}, narrowed the menu from {nightMenu:0} to {MenuWidth():0} units and showed the crest; the motto reads \"{TextOf(CampPanel, "Motto")}\"")));
        var sky = Part(CampPanel, "Backdrop").GetComponent<RawImage>()!;
        var night = sky.color;
        // A point 120 pixels below the play time text. The swipe runs through it from 300 pixels
        // right to 300 left, 600 pixels in 10 frames, or 60 a frame.
        var swipeAt = TourInput.CentreOf(Part(CampPanel, "Playtime")) - new Vector2(0, 120);
        yield return input.Drag(swipeAt + new Vector2(300, 0), swipeAt - new Vector2(300, 0), 10);
        yield return tour.Reach("swipe", "the sky to turn", () => sky.color != night, () =>
            TourCheck.That(sky.color != night, $"a swipe to the left across the sky tinted it from {night} to {sky.color}"));

        // The camp's coins float up as "+1" texts that come back out of a pool. A second swipe turns the sky on to its
        // next tint first, so this screen is told apart from the swipe's by more than a digit of the counter.
        var turned = sky.color;
        yield return input.Drag(swipeAt + new Vector2(300, 0), swipeAt - new Vector2(300, 0), 10);
        // Waiting for at least four paid coins gives the pool a chance to hand out a text twice,
        // which the check needs: it asks for fewer text objects than coins paid.
        yield return tour.Reach("coins-floated", "a floating coin text", () => sky.color != turned && RisingFloatingCoins() > 0 && Coins() - campCoins >= 4, () =>
        {
            // Named finds inactive objects too, so texts resting in the pool are counted. Four
            // coins paid with two texts made passes; four coins with four texts fails, as no reuse
            // is shown.
            var made = Named(FloatingCoin).Count;
            var paid = Coins() - campCoins;
            return TourCheck.That(made > 0 && made < paid, $"{paid} coins paid since the camp opened, each floated as a text from a pool that made {made} text object{(made == 1 ? "" : "s")} in all");
        }, 10);

        // The workshop: a pop-up wired by outlet names, sorted in its node's layer.
        yield return input.Tap(TourInput.CentreOf(Part(CampPanel, "Menu/Workshop")));
        yield return tour.Reach("workshop", "the workshop", () => Opened(WorkshopPanel), CheckWorkshop);
        var rack = (RectTransform)Part(WorkshopPanel, "Window/Strip/Viewport/Content").transform;
        var tool = TextOf(WorkshopPanel, "Window/Tool");
        var strip = TourInput.CentreOf(Part(WorkshopPanel, "Window/Strip"));
        yield return input.Drag(strip + new Vector2(300, 0), strip - new Vector2(300, 0), 16);
        // A drag to the left makes the rack's X negative. The tool's text has to change as well,
        // so movement alone does not pass.
        yield return tour.Reach("rack-scrolled", "the rack to move", () => rack.anchoredPosition.X < -100 && TextOf(WorkshopPanel, "Window/Tool") != tool, () =>
        {
            // The wall has to follow at a third of the rack's movement, within one unit: with the
            // rack at -300 the wall belongs at -100.
            var wall = ((RectTransform)Part(WorkshopPanel, "Window/Wall/Far").transform).anchoredPosition.X;
            return TourCheck.That(MathF.Abs(wall - rack.anchoredPosition.X / 3) < 1 && TextOf(WorkshopPanel, "Window/Tool") != tool, string.Create(CultureInfo.InvariantCulture,
                $"a drag moved the rack to {rack.anchoredPosition.X:0} and the wall behind it to {wall:0} (a third); \"{tool}\" became \"{TextOf(WorkshopPanel, "Window/Tool")}\""));
        });
        var crystal = Part(WorkshopPanel, "Window/Crystal");
        // A tenth of the way in from the lower left corner lies inside the box but outside a
        // diamond touching the middle of each side: the offsets from the centre, 0.4 and 0.4, add
        // up to 0.8, and the diamond ends at 0.5.
        yield return input.Tap(TourInput.PointIn(crystal, 0.1f, 0.1f));
        yield return TourInput.Wait(10);
        // Read after ten idle frames, so that a wrong reaction to the corner tap has time to show.
        // A missing component gives null, which is not 0 and fails the check.
        var missed = crystal.GetComponent<ImageSpriteIndex>()?.Index;
        yield return input.Tap(TourInput.CentreOf(crystal));
        yield return tour.Reach("crystal-charged", "the crystal to charge", () => crystal.GetComponent<ImageSpriteIndex>()?.Index == 1, () =>
        {
            var lit = crystal.GetComponent<Image>()?.sprite?.name;
            var glow = Part(WorkshopPanel, "Window/Glow").GetComponent<Image>()?.sprite?.name;
            return TourCheck.That(missed == 0 && lit == "CrystalLit" && glow == "GlowLit",
                $"a tap at the corner of the crystal's box, outside its diamond, left it at sprite set {missed}; a tap inside switched both images to set 1 ({lit}, {glow}): \"{TextOf(WorkshopPanel, "Window/Status")}\"");
        });
        // The coins are read from the camp's header, so the camp panel has to stay active beneath
        // the workshop. Its routine pays coins too, and therefore the check also asks that the gem
        // lie within a pixel of the chest's centre.
        var coinsBefore = Coins();
        var gem = Part(WorkshopPanel, "Window/Gem");
        yield return input.Drag(TourInput.CentreOf(gem), TourInput.CentreOf(Part(WorkshopPanel, "Window/Chest")), 24);
        yield return tour.Reach("gem-stored", "the gem in the chest", () => Coins() >= coinsBefore + 5, () =>
        {
            var distance = Vector2.Distance(TourInput.CentreOf(gem), TourInput.CentreOf(Part(WorkshopPanel, "Window/Chest")));
            return TourCheck.That(distance < 1 && Coins() >= coinsBefore + 5, string.Create(CultureInfo.InvariantCulture,
                $"dragged the gem {distance:0} px from the chest's centre; coins {coinsBefore} became {Coins()}: \"{TextOf(WorkshopPanel, "Window/Status")}\""));
        });
        yield return input.Tap(TourInput.CentreOf(Part(WorkshopPanel, "Window/Close")));
        yield return tour.Await("map", "the workshop to close", () => Shown(WorkshopPanel) is null);

        // The world map: walkers on their roads, a pinch to zoom, a point of interest tapped.
        yield return input.Tap(TourInput.CentreOf(Part(CampPanel, "Menu/Map")));
        yield return tour.Reach("map", "the map with its walkers", () => Shown(MapPanel) is not null && Walkers().Count == 2, CheckMap);
        var view = TourInput.CentreOf(Part(MapPanel, "View"));
        // The fingers part from 200 to 700 pixels, 3.5 times their first distance; a map scale
        // above 1.15 is enough to pass.
        yield return input.Pinch(view, 200, 700, 24);
        yield return tour.Reach("map-zoomed", "the map to zoom", () => MapScale() > 1.15f, () =>
            TourCheck.That(MapScale() > 1.15f, string.Create(CultureInfo.InvariantCulture, $"a pinch from 200 to 700 pixels zoomed the map to ×{MapScale():0.00}")));
        // The point's position is read after the zoom, so the tap follows it to where the enlarged
        // map now shows it.
        yield return input.Tap(TourInput.CentreOf(Part(MapPanel, "View/Map/Points/Point 1")));
        yield return tour.Reach("place-opened", "the place's panel", () => Opened(PlacePanel), () =>
            TourCheck.That(TextOf(PlacePanel, "Box/Name").Length > 0 && TextOf(PlacePanel, "Box/Description").Length > 0,
                $"tapped a point of interest: \"{TextOf(PlacePanel, "Box/Name")}\" — \"{TextOf(PlacePanel, "Box/Description")}\""));

        // The help: a tree menu from a configuration table; an article chosen, a branch closed.
        yield return input.Tap(TourInput.CentreOf(Part(PlacePanel, "Box/Close")));
        yield return tour.Await("tree-menu", "the place's panel to close", () => Shown(PlacePanel) is null);
        yield return input.Tap(TourInput.CentreOf(Part(MapPanel, "Back")));
        yield return tour.Await("tree-menu", "the camp again", () => Shown(MapPanel) is null && Shown(CampPanel) is { } camp && camp.IsVisible());
        yield return input.Tap(TourInput.CentreOf(Part(CampPanel, "Menu/Help")));
        yield return tour.Await("tree-menu", "the help's topics", () => Opened(HelpPanel) && HelpRows().Count >= 10);
        var article = TextOf(HelpPanel, "Window/Article");
        // Rows 4 and 5, counted from zero, are taken by position, so the order of the help's
        // topics matters: row 4 has to be an article and row 5 a branch with two rows under it.
        yield return input.Tap(TourInput.CentreOf(HelpRows()[4]));
        yield return tour.Await("tree-menu", "the article", () => TextOf(HelpPanel, "Window/Article") != article);
        yield return input.Tap(TourInput.CentreOf(HelpRows()[5].transform.Find("Arrow")!.gameObject));
        yield return tour.Reach("tree-menu", "the branch to close", () => HiddenHelpRows() > 0, () =>
        {
            // Rows of a closed branch stay active, so they remain in this list and the positions 4
            // and 5 still mean the same rows as before the tap.
            var rows = HelpRows();
            var chosen = rows[4].transform.Find("Name")?.gameObject.GetComponent<Text>();
            return TourCheck.That(HiddenHelpRows() == 2 && chosen?.color == Color.Red && TextOf(HelpPanel, "Window/Article") != article,
                $"{rows.Count} topics; \"{chosen?.text}\" chosen shows \"{TextOf(HelpPanel, "Window/Article").ReplaceLineEndings(" ")}\"; \"{rows[5].transform.Find("Name")?.gameObject.GetComponent<Text>()?.text}\" closed hides {HiddenHelpRows()} rows");
        });

        // While the game runs, the service announces a newer forced version: the camp offers a restart.
        yield return input.Tap(TourInput.CentreOf(Part(HelpPanel, "Window/Close")));
        yield return tour.Await("restart-offered", "the help to close", () => Shown(HelpPanel) is null);
        // One above the version in use: 3 gives 4, and with no version check at all it gives 1.
        // Without an announcer nothing is sent and the check below cannot pass.
        var announced = (Mgr.VersionCheck?.ResVersion ?? 0) + 1;
        if (tour.Announcer is { } announcer) announcer.AnnounceForcedVersion(announced);
        yield return tour.Reach("restart-offered", "the camp's restart notice", () => Part(CampPanel, "RestartNotice").activeInHierarchy, () =>
            TourCheck.That(tour.Announcer is not null && TextOf(CampPanel, "RestartNotice/Box/Message").Length > 0,
                $"the service announced resource version {announced} as forced; the camp says \"{TextOf(CampPanel, "RestartNotice/Box/Title")}: {TextOf(CampPanel, "RestartNotice/Box/Message")}\""), 60);

        // The restart ends this run; the program starts again and the walk goes on in the new run.
        tour.ExpectRestart();
        // This tap sets off the restart, so ExpectRestart has to be called before it.
        yield return input.Tap(TourInput.CentreOf(Part(CampPanel, "RestartNotice/Box/Restart")));
        // The condition never comes true: the restart is meant to end the run while this step
        // waits, within its limit of 15. It bears the name of the milestone the next run begins
        // with.
        yield return tour.Await("installer-offered", "the game to restart", () => false, 15);
    }

    /// <summary>
    /// Takes the place of GameSteps when tour.AfterRestart is true. Being an iterator, it announces
    /// the installer only when its first step is requested, so that request has to come before the
    /// game's version check.
    /// </summary>
    IEnumerable<IEnumerator> InstallerSteps()
    {
        // Before the restarted game asks, the service starts offering a newer installer to download inside the application.
        tour.Announcer?.AnnounceInstaller();
        yield return tour.Reach("installer-offered", "the update screen's installer offer", () => UpdateScreen?.OpenAlertText == VerCheckLang.Version_Download, () =>
        {
            var screen = UpdateScreen!;
            var offered = Mgr.VersionCheck!.remoteVersion;
            // The download slider must still be hidden: the installer is only offered at this
            // point, and its download waits for the tap on the confirm button.
            return TourCheck.That(tour.Announcer is not null && offered.IsAPPDownLoad && !screen.downloadSlider.gameObject.activeSelf,
                $"restarted, the version check found installer {offered.AppVersion} (in-app download) for this {AppSetting.Environment.ApplicationVersion}: \"{screen.txtConfirmTitle.text}: {screen.OpenAlertText}\"");
        });
        yield return input.Tap(TourInput.CentreOf(UpdateScreen!.btnConfirm.gameObject));
        // Without settling, as for the patch's download: the check repeats the condition, which
        // holds only while the slider stands between 2% and 98%.
        yield return tour.Reach("installer-downloading", "the installer's download", IsDownloadingInstaller, () =>
            TourCheck.That(IsDownloadingInstaller(), string.Create(CultureInfo.InvariantCulture,
                $"the update screen shows \"{UpdateScreen!.txtInfo.text.ReplaceLineEndings(" ")}\", its download slider at {UpdateScreen.downloadSlider.value:P0}")), 30, settle: false);
        yield return tour.Reach("installer-handed-over", "the package installer's sheet", () => GameObject.Find(InstallerSheet) is not null, CheckHandedOver, 30);
    }

    // The update screen.

    static VersionCheckUI? UpdateScreen => Mgr.VersionCheck?.checkUI is { } screen && screen.Exists() ? screen : null;

    /// <summary>
    /// A screen that still exists but is inactive counts as gone, just like a missing one.
    /// </summary>
    static bool UpdateScreenUp() => UpdateScreen is { } screen && screen.gameObject.activeInHierarchy;

    /// <summary>
    /// The bar's fill shrinks as the download advances, so a fill of 0.75 means 25% done. Without a
    /// screen the result is 0, which IsDownloading rejects.
    /// </summary>
    static float UpdateProgress => UpdateScreen is { } screen ? 1 - screen.progress.fillAmount : 0;

    /// <summary>
    /// Compares only the part of the message before its first placeholder, since the numbers filled
    /// in keep changing: a format "Loading {0}" would be matched by "Loading ". Progress of exactly
    /// 2% or 98% is already outside the range.
    /// </summary>
    static bool IsDownloading() =>
        UpdateScreen is { } screen && screen.txtInfo.text.StartsWith(VerCheckLang.Version_Update.Split("{0}")[0], StringComparison.Ordinal)
        && UpdateProgress is > 0.02f and < 0.98f;

    /// <summary>
    /// Asks the wait's own condition again, so the download must still be running when the evidence
    /// is written. Line breaks become spaces to keep the report to one line per milestone.
    /// </summary>
    static TourCheck CheckDownloading()
    {
        var screen = UpdateScreen;
        var text = screen?.txtInfo.text.ReplaceLineEndings(" ") ?? "";
        return TourCheck.That(IsDownloading(),
            string.Create(CultureInfo.InvariantCulture, $"the update screen shows \"{text}\", bar at {UpdateProgress:P0}"));
    }

    // The installer road.

    static bool IsDownloadingInstaller() =>
        UpdateScreen is { } screen && screen.downloadSlider.gameObject.activeInHierarchy
        && screen.txtInfo.text.StartsWith(VerCheckLang.Version_Update_Download.Split("{0}")[0], StringComparison.Ordinal)
        && screen.downloadSlider.value is > 0.02f and < 0.98f;

    static TourCheck CheckHandedOver()
    {
        // The wait saw only the installer's sheet. This check reads the whole downloaded file,
        // compares its digest with the one in the version answer, and asks that the sheet name the
        // offered version.
        var check = Mgr.VersionCheck!;
        var path = check.installPath;
        var digest = File.Exists(path) ? MD5Utils.MD5ByteFile(File.ReadAllBytes(path)) : "(no file)";
        var package = TextAt(InstallerSheet + "/Sheet/Package");
        var verified = MD5Utils.SameDigest(digest, check.remoteVersion.AppDownloadMD5);
        return TourCheck.That(verified && UpdateScreen?.txtInfo.text == VerCheckLang.Version_Download_Complete && package.Contains(check.remoteVersion.AppVersion ?? "?", StringComparison.Ordinal),
            $"\"{UpdateScreen?.txtInfo.text}\"; the file's digest {digest} matches the version answer's, and the package installer shows \"{package}\" ({TextAt(InstallerSheet + "/Sheet/File")})");
    }

    // The title screen: what only the patch brings (its code's line, its configuration's note, its resource version).

    static TourCheck CheckTitle()
    {
        var release = TextOf(TitlePanel, "Release");
        var note = TextOf(TitlePanel, "Note");
        var patch = TextOf(TitlePanel, "Patch");
        var resources = Mgr.VersionCheck?.ResVersion ?? 0;
        // Needs a resource version above 1, that number in the release line, and both other texts
        // filled. With version 2 the release line has to contain "2"; a missing version check
        // counts as 0 and fails.
        var patched = patch.Length > 0 && note.Length > 0 && resources > 1 && release.Contains(resources.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        return TourCheck.That(patched, $"content version {resources}; title shows \"{release}\" / \"{note}\" / \"{patch}\"");
    }

    /// <summary>
    /// Counts the particles alive at this moment, so it has to be asked while the burst lasts. A
    /// missing particle system gives 0, but a missing object throws.
    /// </summary>
    static int RewardParticles() => Part(TitlePanel, "RewardBurst").GetComponent<ParticleSystem>()?.particleCount ?? 0;

    // The camp.

    int Coins()
    {
        // Keeps only the digits, so words and separators in any language drop out: "1,234 coins"
        // gives 1234. The text must hold a single number, because "5 / 10" would read as 510. No
        // digits, or a number too large for an int, gives -1.
        var text = TextOf(CampPanel, "Header/Coins");
        var digits = new string(text.Where(char.IsAsciiDigit).ToArray());
        return int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var coins) ? coins : -1;
    }

    /// <summary>
    /// Coins at the camp's opening must be at least 200, that is 100 plus the advert's 100, which
    /// shows that the reward was carried over from the title screen.
    /// </summary>
    TourCheck CheckCamp() => TourCheck.That(Coins() > campCoins && campCoins >= 100 + RewardCoins && Shown(TitlePanel) is null,
        $"the camp is up, the title gone; with the advert's reward, coins went from {campCoins} to {Coins()} (\"{TextOf(CampPanel, "Header/Coins")}\", \"{TextOf(CampPanel, "Playtime")}\")");

    static float MenuWidth() => Part(CampPanel, "Menu").transform is RectTransform menu ? menu.sizeDelta.X : 0;

    // The shop.

    static int ShopRows() => ActiveChildren(Part(ShopPanel, ShopContent));

    TourCheck CheckShop()
    {
        // Stored for CheckScrolledReused. It counts row objects in the loaded scenes, shown or
        // not, and not just the rows on display.
        shopRowsMade = RowsInWorld();
        // The wait before this check saw at least one active row, so there is a first child to
        // take.
        var first = Part(ShopPanel, ShopContent).transform.GetChild(0).gameObject;
        var name = first.transform.Find("Name")?.gameObject.GetComponent<Text>()?.text ?? "";
        var price = first.transform.Find("Price")?.gameObject.GetComponent<Text>()?.text ?? "";
        var icon = first.transform.Find("Icon")?.gameObject.GetComponent<Image>()?.sprite;
        var sale = TextOf(ShopPanel, "Window/Sale");
        return TourCheck.That(ShopRows() >= 6 && name.Length > 0 && price.Length > 0 && icon is not null && sale.Length > 0,
            $"{ShopRows()} rows; the first: \"{name}\" for \"{price}\" with icon {icon?.name ?? "none"}; sale line \"{sale}\"");
    }

    /// <summary>The shown row whose centre is nearest the point: a hold there lands on a row, not in the gap between two.</summary>
    static GameObject RowNearest(Vector2 point) =>
        Children(Part(ShopPanel, ShopContent)).Where(r => r.activeSelf).MinBy(r => Vector2.Distance(TourInput.CentreOf(r), point))
        ?? throw new InvalidOperationException("The shop shows no rows.");

    /// <summary>
    /// Grows as the list moves up; a list at its starting place gives about 0.
    /// </summary>
    static float ContentOffset() => Part(ShopPanel, ShopContent).transform is RectTransform content ? content.anchoredPosition.Y : 0;

    /// <summary>
    /// Looks only at direct children of the pool's root that are inactive. No pool root means no
    /// idle rows, so the reuse check then fails.
    /// </summary>
    static int IdleRows() => GameObject.Find("__PoolRoot__") is { } pool ? Children(pool).Count(c => c.name == "ShopRow" && !c.activeSelf) : 0;

    TourCheck CheckScrolledReused()
    {
        var made = RowsInWorld();
        // Two facts together prove reuse: enough rows were waiting, and no new ones were made.
        // With 8 rows made at first, 8 idle and 8 shown again, a total of 8 passes and a total of
        // 9 fails.
        var reused = idleRows >= ShopRows() && made == shopRowsMade;
        return TourCheck.That(reused && ContentOffset() > 50, string.Create(CultureInfo.InvariantCulture,
            $"closed, {idleRows} rows waited in the pool; reopened, {ShopRows()} rows shown with {made} row objects in all (first time {shopRowsMade}); the list moved up by {ContentOffset():0} units"));
    }

    // The camp's floating coins and the workshop.

    // A text only just risen (it fades over 1.2 s as 1 - t²): still on screen when the milestone's settle is over.
    static int RisingFloatingCoins() => Named(FloatingCoin).Count(c => c.activeInHierarchy && c.GetComponent<Text>() is { color.a: > 0.95f });

    static TourCheck CheckWorkshop()
    {
        var panel = Shown(WorkshopPanel)!;
        var canvas = panel.GetComponent<Canvas>();
        var outlets = panel.GetComponent<UIOutlet>()?.OutletInfos ?? [];
        // Every outlet has to point at an object and there must be at least eight; a panel without
        // the outlet component gives an empty list and fails on that number.
        var wired = outlets.Count(o => o.Object is not null);
        var sorted = canvas is { overrideSorting: true, sortingLayerName: "UIPopup" } && canvas.sortingOrder > 100;
        // The mist's texture has to have moved since the panel opened, so a value still at 0
        // fails.
        var mist = Part(WorkshopPanel, "Window/Wall/Mist").GetComponent<RawImage>()!.uvRect.x;
        var badge = Part(WorkshopPanel, "Window/Chest/Coin").GetComponent<Image>()?.sprite?.name;
        return TourCheck.That(sorted && wired == outlets.Count && wired >= 8 && TextOf(WorkshopPanel, "Window/Title").Length > 0 && TextOf(WorkshopPanel, "Window/Tool").Length > 0
            && mist > 0 && badge == "Coin",
            string.Create(CultureInfo.InvariantCulture, $"the workshop's canvas sorts itself in layer \"{canvas?.sortingLayerName}\" at order {canvas?.sortingOrder}; {wired} of {outlets.Count} outlets wired; \"{TextOf(WorkshopPanel, "Window/Title")}\", \"{TextOf(WorkshopPanel, "Window/Tool")}\"; the mist drifted by {mist:0.000} of its texture; the chest's badge took sprite {badge ?? "none"} from its late-loaded atlas"));
    }

    // The map.

    static List<GameObject> Walkers() => Children(Part(MapPanel, "View/Map/Figures")).Where(c => c.name.StartsWith("Walker", StringComparison.Ordinal)).ToList();

    static float MapScale() => Part(MapPanel, "View/Map").transform.localScale.X;

    static TourCheck CheckMap()
    {
        var walkers = Walkers();
        // A walker counts once it has left the local origin and carries a sprite. The wait has
        // already required exactly two walkers, so comparing with the list's count cannot pass on
        // an empty list.
        var moved = walkers.Count(w => w.transform.localPosition.Length() > 0 && w.GetComponent<Image>()?.sprite is not null);
        var points = Children(Part(MapPanel, "View/Map/Points")).Count(p => p.GetComponent<Image>()?.sprite is not null);
        var vista = Part(MapPanel, "View/Vista").transform is RectTransform far ? far.anchoredPosition : default;
        return TourCheck.That(moved == walkers.Count && points >= 3 && Shown(CampPanel) is { } camp && !camp.IsVisible(),
            string.Create(CultureInfo.InvariantCulture, $"{walkers.Count} figures walking with their frames, {points} points of interest marked, the far layer at ({vista.X:0}, {vista.Y:0})"));
    }

    // The help.

    static List<GameObject> HelpRows() => Children(Part(HelpPanel, "Window/List/Rows")).Where(r => r.activeSelf).ToList();

    /// <summary>Rows of a closed branch are parked far above the list.</summary>
    static int HiddenHelpRows() => HelpRows().Count(r => r.transform is RectTransform row && row.anchoredPosition.Y > 0);

    // The world.

    static Scene? GlobeScene() => World.RequireCurrent().Scenes.Loaded.FirstOrDefault(s => s.name == GlobeSceneName);

    /// <summary>
    /// Searches only the scene's top-level objects, so "Globe" and "Model" have to stay there. It
    /// throws when the scene is not loaded or the name is missing.
    /// </summary>
    static GameObject SceneObject(string name) =>
        GlobeScene()?.RootObjects.FirstOrDefault(r => r.name == name) ?? throw new InvalidOperationException($"The globe scene has no '{name}'.");

    /// <summary>Where the scene's camera shows a 3D object's centre, in screen pixels.</summary>
    static Vector2 OnScreen(GameObject target)
    {
        // Takes the first top-level object that carries a camera itself; one on a child object is
        // not found.
        var camera = GlobeScene()?.RootObjects.Select(r => r.GetComponent<Camera>()).FirstOrDefault(c => c is not null)
            ?? throw new InvalidOperationException("The globe scene has no camera.");
        var at = camera.WorldToScreenPoint(target.transform.position);
        return new Vector2(at.X, at.Y);
    }

    /// <summary>
    /// Markers are switched on and off as the globe turns, so the active ones are those on the
    /// camera's side.
    /// </summary>
    static int ShownMarkers(GameObject globe) => globe.GetComponent<ContryClick>()?.levelList.Count(m => m.activeSelf) ?? 0;

    static float Degrees(Quaternion from, Quaternion to)
    {
        // For unit quaternions the dot product is the cosine of half the angle between them:
        // 0.7071 gives 2 × 45 = 90 degrees. The absolute value is needed because a quaternion and
        // its negative are the same rotation, and keeps results from 0 to 180. The clamp stops a
        // value rounded to just above 1 from turning the result into NaN.
        var dot = Quaternion.Dot(from, to);
        return 2 * MathF.Acos(Math.Clamp(MathF.Abs(dot), 0f, 1f)) * 180f / MathF.PI;
    }

    static TourCheck CheckGlobe()
    {
        var globe = SceneObject("Globe");
        var markers = globe.GetComponent<ContryClick>()?.levelList ?? [];
        // Some markers must be on and some off: all of them on would mean the far side is not
        // being hidden, and an empty list fails because none is shown.
        var shown = markers.Count(m => m.activeSelf);
        var lightMaps = LightmapSettings.lightmaps.Length;
        return TourCheck.That(shown > 0 && shown < markers.Count && lightMaps > 0 && Shown(CampPanel) is { } camp && !camp.IsVisible(),
            $"the globe scene is up with {shown} of {markers.Count} markers on the camera's side and {lightMaps} light map(s); the camp is hidden");
    }

    // Looking at the screen.

    static int RowsInWorld() => Named("ShopRow").Count;

    /// <summary>Every object of that name in the loaded scenes, active or not.</summary>
    static List<GameObject> Named(string name)
    {
        // The persistent scene is searched along with the loaded ones, so objects kept there are
        // counted too.
        var scenes = World.RequireCurrent().Scenes;
        var found = new List<GameObject>();
        foreach (var scene in scenes.Loaded.Append(scenes.Persistent))
            foreach (var root in scene.RootObjects) CollectNamed(root, name, found);
        return found;
    }

    /// <summary>
    /// Goes through the whole tree below the node, including inactive branches, and on below a
    /// match. Names must be exactly equal.
    /// </summary>
    static void CollectNamed(GameObject node, string name, List<GameObject> found)
    {
        if (node.name == name) found.Add(node);
        foreach (var child in Children(node)) CollectNamed(child, name, found);
    }

    /// <summary>
    /// Yields direct children only, active or not. It walks by index while the caller reads, so
    /// children must not be added, removed or reordered in the middle of a loop.
    /// </summary>
    static IEnumerable<GameObject> Children(GameObject parent)
    {
        for (var i = 0; i < parent.transform.childCount; i++) yield return parent.transform.GetChild(i).gameObject;
    }

    static int ActiveChildren(GameObject parent) => Children(parent).Count(c => c.activeSelf);

    /// <summary>An active panel of that name, or none.</summary>
    static GameObject? Shown(string panel) => GameObject.Find(panel);

    /// <summary>The panel is up and its opening animation has brought it to full size.</summary>
    static bool Opened(string panel) => Shown(panel) is { } shown && shown.transform.localScale.X > 0.99f;

    /// <summary>
    /// Throws separately for a panel that is not shown and for a path missing in it. Conditions
    /// that may run before a panel is up therefore test Shown or Opened first and rely on
    /// &amp;&amp; to skip this call.
    /// </summary>
    static GameObject Part(string panel, string path) =>
        (Shown(panel) ?? throw new InvalidOperationException($"The panel '{panel}' is not shown.")).transform.Find(path)?.gameObject
        ?? throw new InvalidOperationException($"The panel '{panel}' has no '{path}'.");

    /// <summary>
    /// An object without a text component gives an empty string, which the checks on length reject;
    /// a missing object throws in Part.
    /// </summary>
    static string TextOf(string panel, string path) => Part(panel, path).GetComponent<Text>()?.text ?? "";

    /// <summary>
    /// For objects that must be there by now; a condition that is still waiting calls
    /// GameObject.Find itself and tests for null.
    /// </summary>
    static GameObject Find(string path) => GameObject.Find(path) ?? throw new InvalidOperationException($"Nothing shows '{path}'.");

    static string TextAt(string path) => Find(path).GetComponent<Text>()?.text ?? "";
}
