using System.Globalization;
using System.Numerics;
using Tarn.Engine;
using Tarn.Engine.UI;

namespace HotFix_Tarn.Game.Home;

/// <summary>One "+N" that rises from the camp's coin counter and fades: a text object reused through a typed pool.</summary>
internal sealed class FloatingCoin
{
    public const string ObjectName = "FloatingCoin";

    public FloatingCoin(Transform parent)
    {
        Object = new GameObject(ObjectName, withRectTransform: true);
        var rect = (RectTransform)Object.transform;
        rect.SetParent(parent, worldPositionStays: false);
        rect.anchorMin = rect.anchorMax = new Vector2(1, 0);
        rect.pivot = new Vector2(1, 1);
        rect.sizeDelta = new Vector2(260, 70);
        Label = Object.AddComponent<Text>();
        Label.font = parent.gameObject.FindChild<Text>("Coins").font;
        Label.fontSize = 52;
        Label.alignment = TextAnchor.MiddleRight;
        Label.raycastTarget = false;
    }

    public GameObject Object { get; }

    public Text Label { get; }
}

/// <summary>
/// The camp's floating coin texts. A payment takes a text from the pool of <see cref="FloatingCoin"/>s, or makes one
/// when none is free; when it has risen and faded it goes back, so a steady stream of coins needs only a few objects.
/// </summary>
internal static class FloatingCoins
{
    const float RiseSeconds = 1.2f;
    const float RiseUnits = 120f;
    static readonly Color Gold = new(0.96f, 0.77f, 0.26f, 1f);

    /// <summary>Text objects made since the game started, and texts shown: shown outgrows made once the pool reuses them.</summary>
    public static int Made { get; private set; }

    public static int Shown { get; private set; }

    /// <summary>Floats "+<paramref name="amount"/>" from the coin counter in the camp's header.</summary>
    public static void Show(GameObject camp, int amount)
    {
        var header = camp.FindChild("Header").transform;
        var coin = Take(header);
        coin.Label.text = "+" + amount.ToString(CultureInfo.InvariantCulture);
        Shown++;
        Routines.Start(Rise(coin), "float a coin text");
    }

    static FloatingCoin Take(Transform header)
    {
        var pools = PoolMgr.Create();
        var pool = pools.GetPool<FloatingCoin>() ?? pools.CreatePool<FloatingCoin>(c => c.Object.SetActive(true), c => c.Object.SetActive(false));
        // The pool hands out only what was released into it; a text whose panel went away is not taken back.
        while (pool.countInactive() > 0)
        {
            var free = pool.Get();
            if (free.Object.Exists()) return free;
        }
        Made++;
        return new FloatingCoin(header);
    }

    static async CTask Rise(FloatingCoin coin)
    {
        var rect = (RectTransform)coin.Object.transform;
        var time = 0f;
        while (time < RiseSeconds && coin.Object.Exists())
        {
            var t = time / RiseSeconds;
            rect.anchoredPosition = new Vector2(-40, -10 + RiseUnits * t);
            coin.Label.color = new Color(Gold.r, Gold.g, Gold.b, 1 - t * t);
            await RoutineBase.WaitForNextFrame();
            time += GameTime.deltaTime;
        }
        if (coin.Object.Exists()) PoolMgr.Create().Release(coin);
    }
}
