/*
 * Builds one gallery page whose four parts each exercise a UI effect: clicks limited to a polygon,
 * a scrolling texture, icon sets switched together, and particles sorted between canvases. Build
 * runs the four Add methods on one GalleryBuilder and returns its root, which GalleryContent
 * registers with the pager. The public slots, colours and counts are the single source for the
 * layout, and the Add methods derive their positions from them. State that changes after building,
 * the click count and the chosen icon set, lives in a captured variable and in the switcher
 * component.
 */
using System.Globalization;
using System.Numerics;
using Tarn.Engine;
using Tarn.Engine.Physics;
using Tarn.Engine.Rendering;
using Tarn.Engine.UI;

namespace Tarn.Player.Scenes.Gallery;

/// <summary>
/// UI effects: a diamond button that only takes clicks inside its polygon, a texture that repeats and scrolls, icons
/// that switch sprite sets together, and a particle effect sorted between two panels (above the one it sits in,
/// below the one that overlaps it).
/// </summary>
public static class EffectsPage
{
    public const string Title = "Effects";

    /// <summary>
    /// Slots are x, y, width and height from the page's top-left corner, with y growing downwards.
    /// The diamond has to stay square, because its hit polygon is computed from the width alone.
    /// </summary>
    public static readonly GallerySlot Diamond = new(40, 170, 400, 400);
    public static readonly GallerySlot DiamondCaption = new(480, 170, 560, 400);
    public static readonly GallerySlot ScrollingTexture = new(40, 620, 1000, 160);
    public const int TextureRepeats = 4;
    public static readonly GallerySlot Icons = new(40, 830, 600, 180);
    public static readonly GallerySlot NextSetButton = new(680, 860, 360, 120);
    public static readonly GallerySlot LowerPanel = new(40, 1060, 640, 460);
    /// <summary>
    /// The panels overlap from x 480 to 680 and y 1160 to 1520. The cloud, centred at (480, 1290)
    /// with radius 170, straddles this panel's left edge: its left half shows on the lower panel
    /// and its right half falls under this one.
    /// </summary>
    public static readonly GallerySlot UpperPanel = new(480, 1160, 560, 460);
    /// <summary>Centre of the particle cloud, in the page's canvas units from the top left.</summary>
    public static readonly Vector2 CloudCentre = new(480, 1290);
    public const float CloudRadius = 170;

    public static readonly Color32 DiamondColour = new(240, 120, 40, 255);
    public static readonly Color32 StripeA = new(240, 240, 240, 255);
    public static readonly Color32 StripeB = new(30, 150, 220, 255);
    /// <summary>
    /// The outer index is the set and the inner one the icon. Every set needs at least as many
    /// colours as the first, whose length decides how many icons are made.
    /// </summary>
    public static readonly Color32[][] IconSets =
    [
        [new(230, 60, 60, 255), new(240, 160, 40, 255), new(240, 220, 60, 255)],
        [new(60, 120, 230, 255), new(60, 200, 200, 255), new(140, 80, 220, 255)],
    ];
    public static readonly Color32 LowerPanelColour = new(60, 110, 70, 255);
    public static readonly Color32 UpperPanelColour = new(110, 70, 120, 255);
    public static readonly Color32 ParticleColour = new(255, 235, 90, 255);

    public const string DiamondCaptionFormat = "Clicks inside the diamond: {0}";

    internal static RectTransform Build(GalleryBuilder ui)
    {
        ui.Label("Title", GalleryLayout.Title, Title, 60, TextAnchor.MiddleLeft, GalleryLayout.TextColour);
        AddDiamond(ui);
        AddScrollingTexture(ui);
        AddIcons(ui);
        AddParticlesBetweenPanels(ui);
        return ui.Root;
    }

    static void AddDiamond(GalleryBuilder ui)
    {
        var caption = ui.Label("Diamond caption", DiamondCaption, Caption(0), 44, TextAnchor.MiddleLeft, GalleryLayout.TextColour);
        var look = ui.Image("Diamond", Diamond, Sprite.Create(GalleryTextures.Diamond(DiamondColour)));
        // The picture's rectangle includes the corners outside the diamond, so it must not take
        // clicks itself; the child area does that.
        look.raycastTarget = false;
        // The hit area is the diamond itself, in the element's local units around its centre; the corners take no clicks.
        var area = ui.Empty("Diamond area", new GallerySlot(0, 0, Diamond.Width, Diamond.Height), look.rectTransform);
        // The builder pivots elements at their top left, but the polygon is measured from the
        // centre. Moving the pivot there, and the position to (200, -200) for a 400 by 400 slot,
        // keeps the area exactly over the picture.
        area.pivot = new Vector2(0.5f, 0.5f);
        area.anchoredPosition = new Vector2(Diamond.Width / 2, -Diamond.Height / 2);
        var polygon = area.gameObject.AddComponent<PolygonCollider2D>();
        var h = Diamond.Width / 2;
        // With h at 200 the corners run top, right, bottom, left, each touching the middle of one
        // side of the slot.
        polygon.points = [new(0, h), new(h, 0), new(0, -h), new(-h, 0)];
        area.gameObject.AddComponent<UIPolygonImage>();
        // The handler captures this counter, so each built page counts for itself; it is raised
        // before formatting, and the first click shows 1.
        var clicks = 0;
        EventListener.Get(area.gameObject).onClick = _ => caption.text = Caption(++clicks);
    }

    static string Caption(int clicks) => string.Format(CultureInfo.InvariantCulture, DiamondCaptionFormat, clicks);

    static void AddScrollingTexture(GalleryBuilder ui)
    {
        var strip = ui.Empty("Scrolling texture", ScrollingTexture).gameObject.AddComponent<RawImage>();
        strip.texture = GalleryTextures.Stripes(StripeA, StripeB);
        // A width of 4 in texture coordinates spreads four copies over the 1000-unit strip, 250
        // units each, and one copy over its height.
        strip.uvRect = new Rect(0, 0, TextureRepeats, 1);
        strip.raycastTarget = false;
        strip.gameObject.AddComponent<ImageScroll>();
    }

    static void AddIcons(GalleryBuilder ui)
    {
        var icons = ui.Empty("Icons", Icons);
        var switcher = icons.gameObject.AddComponent<ImageSpriteIndex>();
        // Icons are as wide as the slot is high: at 180 units with gaps of 30 they start at 0, 210
        // and 420, and the last ends at 600, the slot's width.
        var size = Icons.Height;
        for (var i = 0; i < IconSets[0].Length; i++)
        {
            var image = ui.Image($"Icon {i + 1}", new GallerySlot(i * (size + 30), 0, size, size), null, icons);
            image.raycastTarget = false;
            // Each icon holds one sprite per set, in set order, so a single index on the switcher
            // means the same set for all of them.
            var sprites = new Sprite?[IconSets.Length];
            for (var set = 0; set < IconSets.Length; set++)
                sprites[set] = Sprite.Create(GalleryTextures.Disc(IconSets[set][i]));
            switcher.ImageList.Add(new ImageSpriteIndexData { Image = image, Sprites = sprites });
        }
        // The images were created without sprites, so a set is chosen once the list is complete.
        switcher.SetIndex(0);
        // The remainder wraps the index: with two sets it goes 0, 1, 0.
        ui.Button("Next set", NextSetButton, "Next set", GalleryLayout.ButtonColour, () => switcher.SetIndex((switcher.Index + 1) % IconSets.Length));
    }

    static void AddParticlesBetweenPanels(GalleryBuilder ui)
    {
        var lower = Sorted(ui.Panel("Lower panel", LowerPanel, LowerPanelColour), 1);
        ui.Label("Lower caption", new GallerySlot(20, 10, 400, 60), "order 1", 36, TextAnchor.UpperLeft, GalleryLayout.TextColour, lower.rectTransform);

        // The effect sits in the lower panel; its sorter puts it one above that panel's canvas.
        var slot = new GallerySlot(CloudCentre.X - LowerPanel.X, CloudCentre.Y - LowerPanel.Y, 0, 0);
        // The slot turns the page position into one relative to the lower panel, (480 - 40, 1290 -
        // 1060) = (440, 230). Its size is zero because only the point matters; both particle
        // systems share it.
        var effect = ui.Empty("Particles", slot, lower.rectTransform).gameObject;
        var particles = effect.AddComponent<ParticleSystem>();
        particles.randomSeed = 20;
        particles.sprite = Sprite.Create(GalleryTextures.Disc(new Color32(255, 255, 255, 255)));
        particles.startColor = ParticleColour.ToColor();
        particles.startSize = 34;
        // No speed and a very long lifetime keep the particles where they start. With an emission
        // rate of zero, the one burst of 1000 is the whole cloud, and it fits under the limit of
        // 1400.
        particles.startSpeed = 0;
        particles.shapeRadius = CloudRadius;
        particles.startLifetime = 1e6f;
        particles.emissionRate = 0;
        particles.loop = false;
        particles.duration = 1;
        particles.maxParticles = 1400;
        particles.bursts = [new ParticleBurst(0, 1000)];
        // A moving counterpart to the still cloud: particles leave continuously, are pulled down
        // by gravity and fade to zero alpha over their life.
        var sparks = ui.Empty("Sparks", slot, lower.rectTransform).gameObject.AddComponent<ParticleSystem>();
        sparks.startColor = new Color(1, 1, 1, 1);
        sparks.colorOverLifetime = [new Color(1, 0.9f, 0.4f, 1), new Color(1, 0.4f, 0.2f, 0)];
        sparks.startSpeed = 420;
        sparks.speedVariation = 0.3f;
        sparks.spread = 50;
        sparks.gravity = new Vector2(0, -700);
        sparks.startSize = 14;
        sparks.emissionRate = 90;
        sparks.startLifetime = 1.2f;
        sparks.sprite = particles.sprite;
        effect.AddComponent<UIEffectSort>();
        sparks.gameObject.AddComponent<UIEffectSort>();

        // Order 3 leaves 2 free between the panels for the effects; bringing this panel down to 2
        // would put it level with them.
        var upper = Sorted(ui.Panel("Upper panel", UpperPanel, UpperPanelColour), 3);
        ui.Label("Upper caption", new GallerySlot(UpperPanel.Width - 220, UpperPanel.Height - 70, 200, 60), "order 3", 36, TextAnchor.LowerRight, GalleryLayout.TextColour, upper.rectTransform);
    }

    /// <summary>Gives a panel a canvas of its own, sorted at <paramref name="order"/> by its layer manager.</summary>
    static Image Sorted(Image panel, int order)
    {
        panel.raycastTarget = false;
        panel.gameObject.AddComponent<Canvas>();
        var layers = panel.gameObject.AddComponent<LayerManager>();
        // These fields are filled before SetLayer is called. The panel's order travels in the
        // layer field, not in the 0 passed to that call.
        layers.customLayer = true;
        layers.sortingLayer = SortingLayers.DefaultName;
        layers.layer = order;
        layers.SetLayer(SortingLayers.DefaultName, 0);
        return panel;
    }
}
