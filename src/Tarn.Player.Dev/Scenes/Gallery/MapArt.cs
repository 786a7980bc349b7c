using System.Numerics;
using Tarn.Engine;
using Tarn.Engine.Rendering;

namespace Tarn.Player.Scenes.Gallery;

/// <summary>The map page's art, drawn in code: the ground with its river and roads, towers, and a walking figure.</summary>
internal static class MapArt
{
    /// <summary>Map units per ground texture pixel.</summary>
    public const float GroundUnitsPerPixel = 10f;
    public const int FigurePixels = 32;

    static readonly Color32 Meadow = new(92, 150, 78, 255);
    static readonly Color32 MeadowDark = new(70, 124, 62, 255);
    static readonly Color32 River = new(64, 128, 196, 255);
    static readonly Color32 Road = new(206, 180, 128, 255);

    /// <summary>A meadow with a winding river, and the roads the figures walk (map units, origin at the map's centre).</summary>
    public static Texture2D Ground(Vector2 mapSize, IEnumerable<Vector3[]> roads)
    {
        var w = (int)(mapSize.X / GroundUnitsPerPixel);
        var h = (int)(mapSize.Y / GroundUnitsPerPixel);
        var t = new Texture2D(w, h, "map-ground");
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var patch = MathF.Sin(x * 0.09f) * MathF.Cos(y * 0.07f) + MathF.Sin((x + y) * 0.031f);
                var riverX = w * 0.62f + MathF.Sin(y * 0.035f) * w * 0.12f;
                var colour = MathF.Abs(x - riverX) < 6 ? River : patch > 0.6f ? MeadowDark : Meadow;
                t.SetPixel(x, y, colour);
            }
        foreach (var road in roads)
            for (var i = 0; i + 1 < road.Length; i++) Line(t, ToPixel(road[i], w, h), ToPixel(road[i + 1], w, h), 3, Road);
        t.Apply();
        return t;
    }

    /// <summary>A tower: a grey body with a red roof, seen from the front.</summary>
    public static Texture2D Tower()
    {
        const int s = 32;
        var t = new Texture2D(s, s, "map-tower") { filterMode = FilterMode.Point };
        var stone = new Color32(176, 170, 160, 255);
        var roof = new Color32(180, 52, 44, 255);
        for (var y = 0; y < s; y++)
            for (var x = 0; x < s; x++)
            {
                var body = x >= 9 && x < 23 && y < 20;
                var top = y >= 20 && Math.Abs(x - 15.5f) < (s - y) * 0.9f;
                t.SetPixel(x, y, body ? stone : top ? roof : default);
            }
        t.Apply();
        return t;
    }

    /// <summary>
    /// A figure's animation: walking and standing, facing left-down and right-up (the two facings the art has; the
    /// others are these flipped). The "Move" parameter picks the state: 0 walk down, 1 walk up, 2 stand down, 3 stand up.
    /// </summary>
    public static AnimatorController Figure(Color32 coat)
    {
        const int s = FigurePixels;
        var strip = new Texture2D(s * 6, s, "map-figure") { filterMode = FilterMode.Point };
        var face = new Color32(250, 226, 196, 255);
        var boots = new Color32(60, 44, 36, 255);
        // Frames: down walk (2), down stand, up walk (2), up stand.
        for (var f = 0; f < 6; f++)
        {
            var up = f >= 3;
            var stride = f % 3 == 2 ? 0 : (f % 3 == 0 ? 3 : -3);
            for (var y = 0; y < s; y++)
                for (var x = 0; x < s; x++)
                {
                    Color32 c = default;
                    if (Math.Abs(x - 16) < 7 && y >= 8 && y < 22) c = coat;
                    if ((x - 16) * (x - 16) + (y - 25) * (y - 25) < 30) c = face;
                    // The face shows which way the figure looks: a dark eye down-left or up-right.
                    var eye = up ? (x - 19) * (x - 19) + (y - 27) * (y - 27) < 3 : (x - 13) * (x - 13) + (y - 24) * (y - 24) < 3;
                    if (eye) c = boots;
                    if (y < 8 && (Math.Abs(x - 12 - stride) < 3 || Math.Abs(x - 20 + stride) < 3)) c = boots;
                    strip.SetPixel(f * s + x, y, c);
                }
        }
        strip.Apply();
        Sprite Frame(int i) => Sprite.Create(strip, new Rect(i * s, 0, s, s), new Vector2(0.5f, 0.2f), 1f / 3f);
        var controller = new AnimatorController("map-figure")
        {
            states =
            [
                new AnimatorState { name = "walk-down", frames = [Frame(0), Frame(1)], frameRate = 6 },
                new AnimatorState { name = "walk-up", frames = [Frame(3), Frame(4)], frameRate = 6 },
                new AnimatorState { name = "stand-down", frames = [Frame(2)] },
                new AnimatorState { name = "stand-up", frames = [Frame(5)] },
            ],
        };
        controller.parameters[PathGim.MoveParameter] = 0;
        string[] byMove = ["walk-down", "walk-up", "stand-down", "stand-up"];
        for (var move = 0; move < byMove.Length; move++)
            controller.transitions.Add(new AnimatorTransition
            {
                to = byMove[move],
                conditions = [new AnimatorCondition(PathGim.MoveParameter, AnimatorConditionMode.Equals, move)],
            });
        return controller;
    }

    static Vector2 ToPixel(Vector3 mapPoint, int w, int h) => new(mapPoint.X / GroundUnitsPerPixel + w / 2f, mapPoint.Y / GroundUnitsPerPixel + h / 2f);

    static void Line(Texture2D t, Vector2 a, Vector2 b, float radius, Color32 colour)
    {
        var steps = (int)MathF.Ceiling(Vector2.Distance(a, b)) + 1;
        for (var i = 0; i <= steps; i++)
        {
            var p = Vector2.Lerp(a, b, i / (float)steps);
            for (var y = (int)(p.Y - radius); y <= (int)(p.Y + radius); y++)
                for (var x = (int)(p.X - radius); x <= (int)(p.X + radius); x++)
                    if (x >= 0 && y >= 0 && x < t.width && y < t.height && Vector2.DistanceSquared(new Vector2(x, y), p) <= radius * radius)
                        t.SetPixel(x, y, colour);
        }
    }
}
