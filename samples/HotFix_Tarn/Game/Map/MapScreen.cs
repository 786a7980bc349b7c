using System.Numerics;
using HotFix_Tarn.Game.Home;
using HotFix_Tarn.Game.Ui;
using Tarn.Engine;
using Tarn.Engine.UI;

namespace HotFix_Tarn.Game.Map;

/// <summary>
/// The world map: a map view that drags, pinches and zooms within its limits while two parallax layers follow;
/// figures walk their roads; the points of interest the map marks (its <c>PeoplePoint</c>) open a panel of their own.
/// </summary>
public static class MapScreen
{
    public const string PanelPath = "Game/Map/MapPanel";
    public const string PlacePanelPath = "Game/Map/PlacePanel";
    const string ItemAtlas = "Game/Items";
    const string WalkerAtlas = "Game/Walker";
    const float FrameSeconds = 0.15f;

    /// <summary>
    /// The roads of the walkers, in map units from the map's centre: points on the two roads the ground shows, in the
    /// part of the map the screen opens on. The second starts in the middle, where a pinch at the screen's centre zooms in.
    /// </summary>
    static readonly Vector3[][] Roads =
    [
        [new(-447, -630, 0), new(-236, -503, 0), new(-25, -225, 0), new(186, 120, 0), new(397, 430, 0)],
        [new(0, 253, 0), new(-181, -28, 0), new(-308, -309, 0), new(-334, -591, 0)],
    ];

    static GameObject? panel;
    static GameObject? placePanel;
    static readonly List<CTaskHandle> routines = [];

    public static bool IsOpen => panel.Exists();

    public static async CTask Open()
    {
        if (IsOpen) return;
        var places = Places();
        var icons = await Mgr.Assetbundle.LoadSpriteAtlas(ItemAtlas);
        var frames = await Mgr.Assetbundle.LoadSpriteAtlas(WalkerAtlas);
        panel = await Mgr.UI.LoadUI(PanelPath, Panels.WindowNode);
        Widgets.OnClick(panel, "Back", () => Routines.Start(Close(), "leave the map"));
        HomeScreen.Panel?.SetVisible(false);

        var points = panel.FindChild("View/Map/Points");
        if (points.GetComponent<PeoplePoint>() is null) CLog.Error("The map has no points of interest (PeoplePoint).");
        foreach (var place in places)
        {
            var marker = points.FindChild(place.point);
            if (marker.GetComponent<Image>() is { } mark) mark.sprite = icons?.GetSprite(place.icon);
            var shown = place;
            Widgets.OnClick(points, place.point, () => Routines.Start(ShowPlace(shown, icons), "show a place"));
        }
        var figures = panel.FindChild("View/Map/Figures");
        for (var i = 0; i < Roads.Length; i++) AddWalker(figures, i, frames);
        await Mgr.UI.UIAnim(panel, EUIAnim.FadeIn);
    }

    static List<PlaceRow> Places()
    {
        var connection = Framework.Connection;
        var table = connection.GetMapping(typeof(PlaceRow), CreateFlags.None).TableName;
        var rows = connection.CreateCommand("select * from \"" + table + "\" order by id").ExecuteQuery(typeof(PlaceRow));
        var places = new List<PlaceRow>(rows.Count);
        foreach (PlaceRow row in rows) places.Add(row);
        return places;
    }

    static void AddWalker(GameObject figures, int index, SpriteAtlas? frames)
    {
        var road = Roads[index];
        var figure = new GameObject("Walker " + (index + 1), withRectTransform: true);
        var rect = (RectTransform)figure.transform;
        rect.SetParent(figures.transform, worldPositionStays: false);
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 0.5f);
        rect.sizeDelta = new Vector2(96, 144);
        rect.localPosition = road[0];
        var image = figure.AddComponent<Image>();
        image.raycastTarget = false;

        var walker = new GameObject("Path " + (index + 1)).AddComponent<PathGim>();
        walker.transform.SetParent(figures.transform, worldPositionStays: false);
        walker.SetData(false, road, 2.5f * (road.Length - 1), index == 0 ? MoveType.Back : MoveType.Wait, Directions(road));
        walker.SetAni(figure.transform);
        if (frames is not null) routines.Add(Routines.Start(Animate(image, frames), "animate a walker"));
    }

    // The walking frames in turn, while the figure is on the map.
    static async CTask Animate(Image image, SpriteAtlas frames)
    {
        var frame = 0;
        while (image.Exists())
        {
            image.sprite = frames.GetSprite("Walk" + frame);
            frame = (frame + 1) % 4;
            await RoutineBase.WaitForSeconds(FrameSeconds);
        }
    }

    /// <summary>The screen direction of each segment, and the last one again for the idle facing at the far end.</summary>
    static AniType[] Directions(Vector3[] road)
    {
        var directions = new AniType[road.Length];
        for (var i = 0; i + 1 < road.Length; i++)
        {
            var d = road[i + 1] - road[i];
            directions[i] = d.X >= 0 ? d.Y >= 0 ? AniType.RightUp : AniType.RightDown : d.Y >= 0 ? AniType.LeftUp : AniType.LeftDown;
        }
        directions[^1] = directions[^2];
        return directions;
    }

    static async CTask ShowPlace(PlaceRow place, SpriteAtlas? icons)
    {
        if (placePanel.Exists()) return;
        var shown = placePanel = await Mgr.UI.LoadUI(PlacePanelPath, Panels.PopupNode);
        Widgets.SetText(shown, "Box/Name", Texts.Get(place.name));
        Widgets.SetText(shown, "Box/Description", Texts.Get(place.description));
        shown.FindChild<Image>("Box/Icon").sprite = icons?.GetSprite(place.icon);
        Widgets.OnClick(shown, "Box/Close", () => Routines.Start(Panels.Close(shown), "close a place"));
        OneShotSound.Play(GameSounds.PanelOpen);
        await Mgr.UI.UIAnim(shown, EUIAnim.ScaleIn);
    }

    public static async CTask Close()
    {
        if (!IsOpen) return;
        foreach (var routine in routines) routine.Stop();
        routines.Clear();
        var closing = panel!;
        panel = null;
        if (placePanel.Exists()) EngineObject.Destroy(placePanel);
        HomeScreen.Panel?.SetVisible(true);
        await Mgr.UI.UIAnim(closing, EUIAnim.FadeOut);
        EngineObject.Destroy(closing);
    }
}
