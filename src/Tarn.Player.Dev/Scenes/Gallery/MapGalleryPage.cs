using System.Globalization;
using System.Numerics;
using Tarn.Engine;
using Tarn.Engine.Rendering;
using Tarn.Engine.UI;

namespace Tarn.Player.Scenes.Gallery;

/// <summary>
/// The gallery's map page: a map view twice the screen's size that drags, pinches (Ctrl-drag) and zooms with the
/// wheel, returns into its scale limits, moves two parallax layers, and carries figures walking their roads. Two
/// buttons try the look-at zoom and the move that brings a tower into view.
/// </summary>
public sealed class MapGalleryPage : IFirstSceneContent
{
    public const string ViewName = "MapView";
    public static readonly Vector2 MapSize = new(2160, 3600);
    public const float MinScale = 0.75f;
    public const float MaxScale = 1.6f;

    /// <summary>The roads of the walkers, in map units from the map's centre; the first walks back and forth, the others wait at the ends.</summary>
    public static readonly Vector3[][] Roads =
    [
        [new(-760, -1300, 0), new(-380, -820, 0), new(80, -1060, 0), new(520, -520, 0)],
        [new(-700, 300, 0), new(-200, 760, 0), new(300, 420, 0)],
        [new(700, 1100, 0), new(240, 700, 0), new(-300, 1000, 0), new(-760, 600, 0)],
    ];

    static readonly Color32[] Coats = [new(150, 70, 190, 255), new(60, 90, 200, 255), new(230, 200, 60, 255)];
    static readonly Vector2[] Towers = [new(520, -520), new(-760, 600), new(-200, 760)];

    public string SceneName => "Gallery map";

    public void Populate(SceneRoots roots)
    {
        var world = roots.World;
        // World renderers (the ground, the towers, the figures) share the canvas's units: one unit a screen pixel.
        var camera = roots.MainCamera;
        camera.orthographicSize = world.Screen.Height / 2f;
        camera.transform.position = new Vector3(world.Screen.Width / 2f, world.Screen.Height / 2f, -10);

        var canvas = (RectTransform)roots.Canvas.transform;
        var view = Rect(ViewName, canvas, Vector2.Zero, Vector2.One, Vector2.Zero);
        // An invisible graphic takes the pointer, so the whole screen drags the map.
        view.gameObject.AddComponent<Image>().color = new Color(0, 0, 0, 0);
        var map = Rect("Map", view, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), MapSize);
        Rect(MapScrollRect.AnchorsPointName, map, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero);

        var ground = new GameObject("Ground");
        ground.transform.SetParent(map, worldPositionStays: false);
        var groundTexture = MapArt.Ground(MapSize, Roads);
        ground.AddComponent<SpriteRenderer>().sprite = Sprite.Create(groundTexture, new Rect(0, 0, groundTexture.width, groundTexture.height),
            new Vector2(0.5f, 0.5f), 1f / MapArt.GroundUnitsPerPixel);

        var towerSprite = Sprite.Create(MapArt.Tower(), new Rect(0, 0, 32, 32), new Vector2(0.5f, 0f), 1f / 5f);
        var towerMarks = new RectTransform[Towers.Length];
        for (var i = 0; i < Towers.Length; i++)
        {
            var tower = new GameObject($"Tower {i + 1}");
            tower.transform.SetParent(map, worldPositionStays: false);
            tower.transform.localPosition = new Vector3(Towers[i], 0);
            var sr = tower.AddComponent<SpriteRenderer>();
            sr.sprite = towerSprite;
            sr.sortingOrder = 5;
            // The tower's place as a layout rectangle: what the look-at and move-to operations aim at.
            towerMarks[i] = Rect($"Tower {i + 1} mark", map, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(160, 160));
            towerMarks[i].anchoredPosition = Towers[i] + new Vector2(0, 80);
        }

        for (var i = 0; i < Roads.Length; i++) AddWalker(map, i);

        var vista = Layer("Vista", view, new Vector2(0, 1), 260, new Color(1, 1, 1, 0.35f));
        var closeShot = Layer("CloseShot", view, new Vector2(0, 0), 200, new Color(0.05f, 0.2f, 0.08f, 0.55f));

        view.gameObject.SetActive(false);
        var scroll = view.gameObject.AddComponent<MapScrollRect>();
        scroll.content = map;
        scroll.movementType = ScrollRect.MovementType.Elastic;
        scroll.MinScale = MinScale;
        scroll.MaxScale = MaxScale;
        scroll.IsEnabledZoom = true;
        scroll.times = [0.6f, 0.8f];
        scroll.Vista = vista;
        scroll.CloseShot = closeShot;
        view.gameObject.SetActive(true);

        var ui = new MapPageControls(roots, canvas);
        ui.Title("drag to pan, Ctrl-drag to pinch, the wheel zooms");
        var readout = view.gameObject.AddComponent<ScaleReadout>();
        readout.Bind(scroll, ui.Status());
        scroll._zoomCallBack = _ => readout.ReturnSteps++;
        ui.Button("LookAt", new Vector2(-270, 120), "Look at tower", () =>
        {
            if (scroll.IsLookAt) scroll.UnLookAt();
            else scroll.LookAt(towerMarks[0]);
        });
        ui.Button("MoveTo", new Vector2(270, 120), "Bring tower 2", () => scroll.MoveToTarget(towerMarks[1], null));
    }

    static void AddWalker(RectTransform map, int index)
    {
        var road = Roads[index];
        var figure = new GameObject($"Walker {index + 1}");
        figure.transform.SetParent(map, worldPositionStays: false);
        figure.transform.localPosition = road[0];
        figure.AddComponent<SpriteRenderer>().sortingOrder = 10;
        figure.AddComponent<Animator>().runtimeAnimatorController = MapArt.Figure(Coats[index]);

        var mode = index == 0 ? MoveType.Back : MoveType.Wait;
        var walker = new GameObject($"Path {index + 1}").AddComponent<PathGim>();
        walker.transform.SetParent(map, worldPositionStays: false);
        walker.SetData(false, road, 2.2f * (road.Length - 1), mode, Directions(road));
        walker.SetAni(figure.transform);
    }

    /// <summary>The screen direction of each segment, and the last one again for the idle facing at the far end.</summary>
    public static AniType[] Directions(Vector3[] road)
    {
        var directions = new AniType[road.Length];
        for (var i = 0; i + 1 < road.Length; i++)
        {
            var d = road[i + 1] - road[i];
            directions[i] = (d.X >= 0, d.Y >= 0) switch
            {
                (false, false) => AniType.LeftDown,
                (false, true) => AniType.LeftUp,
                (true, false) => AniType.RightDown,
                (true, true) => AniType.RightUp,
            };
        }
        directions[^1] = directions[^2];
        return directions;
    }

    static RectTransform Layer(string name, RectTransform view, Vector2 edge, float height, Color colour)
    {
        var layer = Rect(name, view, edge, edge with { X = 1 }, new Vector2(400, height));
        layer.pivot = new Vector2(0.5f, edge.Y);
        var image = layer.gameObject.AddComponent<Image>();
        image.color = colour;
        image.raycastTarget = false;
        return layer;
    }

    internal static RectTransform Rect(string name, RectTransform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 size)
    {
        var go = new GameObject(name, withRectTransform: true);
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, worldPositionStays: false);
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        return rt;
    }

    internal static string ScaleText(float scale, int returnSteps) =>
        string.Create(CultureInfo.InvariantCulture, $"scale ×{scale:0.00}   return steps {returnSteps}");

    /// <summary>Shows the map's scale and how many return steps the zoom callback has seen, when they change.</summary>
    sealed class ScaleReadout : Component
    {
        MapScrollRect? view;
        Text? label;
        float shownScale = float.NaN;
        int shownSteps = -1;

        public int ReturnSteps { get; set; }

        public void Bind(MapScrollRect scroll, Text text)
        {
            view = scroll;
            label = text;
        }

        protected override void LateUpdate()
        {
            if (view?.content is not { } map || label is null) return;
            var scale = map.localScale.X;
            if (scale == shownScale && ReturnSteps == shownSteps) return;
            shownScale = scale;
            shownSteps = ReturnSteps;
            label.text = ScaleText(scale, ReturnSteps);
        }
    }
}
