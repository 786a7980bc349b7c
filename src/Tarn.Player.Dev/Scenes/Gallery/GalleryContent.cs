/*
 * Builds the whole gallery scene in one call to Populate: a pager object, five pages and the bar
 * that turns them. Every page is a centred column from NewPage, filled through a GalleryBuilder
 * and registered with the GalleryPager; the first page is built here, the others by their own
 * classes. The order of registration has to match PageNames, because the start page's index in
 * that array is what the pager is told to show. Showing it comes last, when all pages and the
 * caption are attached.
 */
using System.Globalization;
using System.Numerics;
using Tarn.Engine;
using Tarn.Engine.Rendering;
using Tarn.Engine.UI;
using Layout = Tarn.Player.Scenes.Gallery.GalleryLayout;

namespace Tarn.Player.Scenes.Gallery;

/// <summary>
/// A scene that shows every UI primitive and widget, a page at a time: images (simple, sliced, filled), rich text in
/// Latin and Chinese, a slider, a button that counts clicks, a masked scroll view and an animated sprite renderer;
/// then the pointer pads, the localised and coloured texts, the effects, and the tree menu. It is something to look
/// at and to test the window against; <see cref="GalleryLayout"/> and each page's layout say where everything is.
/// </summary>
/// <param name="startPage">The name of the page shown first (<see cref="PageNames"/>); none for the first.</param>
public sealed class GalleryContent(string? startPage = null) : IFirstSceneContent
{
    public const string PagerName = "Gallery pager";

    /// <summary>The pages by the names the command line uses, in paging order.</summary>
    public static readonly string[] PageNames = ["ui", "pointer", "texts", "effects", "tree"];

    public string SceneName => "Gallery";

    public void Populate(SceneRoots roots)
    {
        var pager = new GameObject(PagerName, withRectTransform: true);
        pager.transform.SetParent(roots.Canvas.transform, worldPositionStays: false);
        // The component is needed before the first page is built, as each page is added to it
        // right after its creation.
        var paging = pager.AddComponent<GalleryPager>();

        var panel = NewPage(roots, "Gallery");
        var ui = new GalleryBuilder(panel, roots.Fonts.Regular);
        // The builder gives every label the regular font, so the bold one is set afterwards.
        ui.Label("Title", Layout.Title, "Tarn UI gallery", 60, TextAnchor.MiddleLeft, Layout.TextColour).font = roots.Fonts.Bold;
        AddImages(ui);
        AddTexts(ui);
        AddSlider(ui);
        AddButton(ui);
        AddScrollView(ui);
        var sprite = AddAnimatedSprite(ui, roots);
        // The animated sprite is a world object and no child of the panel, so hiding the panel
        // alone would leave it visible; it is handed over with the page.
        paging.Add("Primitives", panel.gameObject, sprite);

        // Keep these calls in the order of PageNames: pointer is index 1, texts 2, effects 3 and
        // tree 4.
        paging.Add(PointerPage.Title, PointerPage.Build(NewBuilder(roots, "Gallery Pointer")).gameObject);
        paging.Add(TextPage.Title, TextPage.Build(NewBuilder(roots, "Gallery Texts"), roots).gameObject);
        paging.Add(EffectsPage.Title, EffectsPage.Build(NewBuilder(roots, "Gallery Effects")).gameObject);
        paging.Add(TreePage.Title, TreePage.Build(NewBuilder(roots, "Gallery Tree")).gameObject);

        AddPagerBar(pager, paging, roots);
        // The pager was created before the pages; as the last sibling it is drawn over them and
        // gets the pointer first.
        pager.transform.SetAsLastSibling();
        // No name means the first page, "texts" gives 2, and an unknown name gives -1, which the
        // next line turns into an exception listing the valid names.
        var first = startPage is null ? 0 : Array.IndexOf(PageNames, startPage);
        if (first < 0) throw new ArgumentException($"The gallery has no page '{startPage}'; its pages are {string.Join(", ", PageNames)}.", nameof(startPage));
        paging.Show(first);
    }

    /// <summary>A page: a column of the reference width, centred, so wider screens (tablets) get margins at the sides.</summary>
    internal static RectTransform NewPage(SceneRoots roots, string name)
    {
        var page = new GameObject(name, withRectTransform: true);
        var rect = (RectTransform)page.transform;
        rect.SetParent(roots.Canvas.transform, worldPositionStays: false);
        // Both x anchors sit in the middle, so sizeDelta.X is the real width. The y anchors span
        // the canvas, so a sizeDelta.Y of 0 means its full height. The pivot at the top keeps the
        // page's upper edge in place on screens of any height.
        rect.anchorMin = new Vector2(0.5f, 0);
        rect.anchorMax = new Vector2(0.5f, 1);
        rect.pivot = new Vector2(0.5f, 1);
        rect.anchoredPosition = Vector2.Zero;
        rect.sizeDelta = new Vector2(FirstScene.ReferenceResolution.X, 0);
        return rect;
    }

    static GalleryBuilder NewBuilder(SceneRoots roots, string name) => new(NewPage(roots, name), roots.Fonts.Regular);

    /// <summary>The bar along the bottom: previous, the page's name, next.</summary>
    static void AddPagerBar(GameObject pager, GalleryPager paging, SceneRoots roots)
    {
        // This reuses the pager's own rectangle: fixed in width and height, centred, with its
        // lower edge 20 units above the bottom of the canvas.
        var rect = (RectTransform)pager.transform;
        rect.anchorMin = new Vector2(0.5f, 0);
        rect.anchorMax = new Vector2(0.5f, 0);
        rect.pivot = new Vector2(0.5f, 0);
        rect.anchoredPosition = new Vector2(0, 20);
        rect.sizeDelta = new Vector2(FirstScene.ReferenceResolution.X, Layout.PagerHeight);
        var bar = new GalleryBuilder(rect, roots.Fonts.Regular);
        // The bar's background ignores the pointer, so between its buttons it does not block what
        // lies beneath.
        bar.Panel("Bar", new GallerySlot(0, 0, FirstScene.ReferenceResolution.X, Layout.PagerHeight), Layout.PagerColour).raycastTarget = false;
        bar.Button("Previous", new GallerySlot(20, 10, 200, Layout.PagerHeight - 20), "<", Layout.ButtonColour, paging.Previous);
        // The offset of 220 is the button's 200 plus a margin of 20, mirroring the Previous
        // button. The caption starts at 20 + 200 + 20 = 240 and gives up 480 in width, the same on
        // both sides.
        bar.Button("Next", new GallerySlot(FirstScene.ReferenceResolution.X - 220, 10, 200, Layout.PagerHeight - 20), ">", Layout.ButtonColour, paging.Next);
        // The label starts empty; attaching it lets the pager write the page's name once a page is
        // shown.
        paging.Attach(bar.Label("Caption", new GallerySlot(240, 0, FirstScene.ReferenceResolution.X - 480, Layout.PagerHeight), "", 40, TextAnchor.MiddleCenter, Layout.TextColour));
    }

    static void AddImages(GalleryBuilder ui)
    {
        var simple = ui.Image("Simple image", Layout.SimpleImage, Sprite.Create(GalleryTextures.TwoTone(Layout.SimpleColour, Layout.SimpleLowerColour)));
        simple.type = Image.Type.Simple;

        var frame = GalleryTextures.Frame(Layout.SlicedBorderColour, Layout.SlicedCentreColour);
        // One border constant serves all four sides of the sprite and the multiplier below: with 8
        // pixels, 8 / 30 is about 0.267, and 8 / 0.267 gives back 30 units. As a float it also
        // keeps that division from truncating.
        const float b = GalleryTextures.FrameBorder;
        var sliced = ui.Image("Sliced image", Layout.SlicedImage,
            Sprite.Create(frame, new Rect(0, 0, frame.width, frame.height), new Vector2(0.5f, 0.5f), 100f, new Vector4(b, b, b, b)));
        sliced.type = Image.Type.Sliced;
        // The sprite's 8-pixel border shows 30 canvas units wide at any size; only the middle stretches.
        sliced.pixelsPerUnitMultiplier = b / 30f;

        // Without a sprite the image is a plain coloured rectangle, of which the fill amount shows
        // a fraction counted from the left edge.
        var filled = ui.Image("Filled image", Layout.FilledImage, null);
        filled.color = Layout.FilledColour.ToColor();
        filled.type = Image.Type.Filled;
        filled.fillMethod = Image.FillMethod.Horizontal;
        filled.fillOrigin = (int)Image.OriginHorizontal.Left;
        filled.fillAmount = Layout.FillAmount;

        // The same kind of fill, but swept around the centre starting from the top.
        var radial = ui.Image("Radial image", Layout.RadialImage, null);
        radial.color = Layout.RadialColour.ToColor();
        radial.type = Image.Type.Filled;
        radial.fillMethod = Image.FillMethod.Radial360;
        radial.fillOrigin = (int)Image.Origin360.Top;
        radial.fillAmount = Layout.RadialFillAmount;
    }

    static void AddTexts(GalleryBuilder ui)
    {
        ui.Label("Latin text", Layout.LatinText, Layout.LatinLine, 48, TextAnchor.MiddleLeft, Layout.TextColour);
        ui.Label("Chinese text", Layout.ChineseText, Layout.ChineseLine, 48, TextAnchor.MiddleLeft, Layout.TextColour);
    }

    static void AddSlider(GalleryBuilder ui)
    {
        var track = ui.Image("Slider", Layout.Slider, null);
        track.color = Layout.SliderTrackColour.ToColor();
        // Fill and handle start with empty slots because their place along the track comes from
        // the slider, not from the layout.
        var fill = ui.Image("Fill", new GallerySlot(0, 0, 0, 0), null, track.rectTransform);
        fill.color = Layout.SliderFillColour.ToColor();
        // Fill and handle ignore the pointer so that presses reach the track, the object that
        // carries the Slider.
        fill.raycastTarget = false;
        var handle = ui.Image("Handle", new GallerySlot(0, 0, 0, 0), null, track.rectTransform);
        // The slider moves the anchors of the fill and the handle; the handle stands out a little above and below.
        handle.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        // The height of 16 is added to the span between the anchors; with the pivot in the middle,
        // that is 8 units above the track and 8 below.
        handle.rectTransform.sizeDelta = new Vector2(Layout.SliderHandleWidth, 16);
        handle.raycastTarget = false;

        var slider = track.gameObject.AddComponent<Slider>();
        slider.targetGraphic = handle;
        slider.fillRect = fill.rectTransform;
        slider.handleRect = handle.rectTransform;
        slider.direction = Slider.Direction.LeftToRight;
        // The value is set last, when the slider already knows its rectangles and direction and
        // can place them.
        slider.value = Layout.SliderValue;
    }

    static void AddButton(GalleryBuilder ui)
    {
        var background = ui.Image("Button", Layout.Button, null);
        background.color = Layout.ButtonColour.ToColor();
        var label = ui.Label("Label", new GallerySlot(0, 0, Layout.Button.Width, Layout.Button.Height), ButtonText(0),
            44, TextAnchor.MiddleCenter, Layout.TextColour, background.rectTransform);
        var button = background.gameObject.AddComponent<Button>();
        // The count lives in the click handler's closure, so each time the scene is populated it
        // starts again at 0.
        var clicks = 0;
        button.onClick.AddListener(() => label.text = ButtonText(++clicks));
    }

    static string ButtonText(int clicks) => string.Format(CultureInfo.InvariantCulture, Layout.ButtonLabelFormat, clicks);

    static void AddScrollView(GalleryBuilder ui)
    {
        var view = ui.Image("Scroll view", Layout.ScrollView, null);
        view.color = Layout.ScrollBackColour.ToColor();
        view.gameObject.AddComponent<RectMask2D>();
        // The content is as tall as all rows together; how far the view scrolls follows from this
        // height less the view's own. The mask on the view cuts off the rows outside it.
        var content = ui.Empty("Content", new GallerySlot(0, 0, Layout.ScrollView.Width, Layout.ScrollRows * Layout.ScrollRowHeight), view.rectTransform);
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.viewport = view.rectTransform;
        scroll.horizontal = false;
        scroll.vertical = true;
        scroll.movementType = ScrollRect.MovementType.Elastic;
        for (var i = 0; i < Layout.ScrollRows; i++)
        {
            // Rows repeat every ScrollRowHeight units but are 8 shorter, which leaves a gap
            // between them. The colours start over when there are more rows than colours.
            var row = ui.Image($"Row {i + 1}", new GallerySlot(0, i * Layout.ScrollRowHeight, Layout.ScrollView.Width, Layout.ScrollRowHeight - 8), null, content);
            row.color = Layout.ScrollRowColours[i % Layout.ScrollRowColours.Length].ToColor();
            ui.Label("Label", new GallerySlot(30, 0, Layout.ScrollView.Width - 60, Layout.ScrollRowHeight - 8), $"Row {i + 1}", 40, TextAnchor.MiddleLeft, Layout.TextColour, row.rectTransform);
        }
    }

    /// <summary>
    /// Returns the figure so that Populate can register it with the page.
    /// </summary>
    static GameObject AddAnimatedSprite(GalleryBuilder ui, SceneRoots roots)
    {
        ui.Label("Sprite caption", Layout.SpriteCaption, "Sprite renderer with an animation", 40, TextAnchor.MiddleLeft, Layout.TextColour);

        var strip = GalleryTextures.FrameStrip(Layout.SpriteFrameColours);
        const int s = GalleryTextures.SpriteFrameSize;
        var frames = new Sprite?[Layout.SpriteFrameColours.Length];
        // Frame i starts at pixel i * s in the strip. Using s as the pixels per unit makes each
        // frame exactly one world unit wide, which the scaling below relies on.
        for (var i = 0; i < frames.Length; i++)
            frames[i] = Sprite.Create(strip, new Rect(i * s, 0, s, s), new Vector2(0.5f, 0.5f), s);
        var controller = new AnimatorController("gallery-sprite")
        {
            states = [new AnimatorState { name = "cycle", frames = frames, frameRate = Layout.SpriteFramesPerSecond, loop = true }],
        };

        // The sprite lives in the world, not on the canvas: put it where its slot is on screen, as wide as the slot.
        var slot = ui.Empty("Sprite slot", Layout.AnimatedSprite);
        // The slot was only just created, so the layout has to be brought up to date before its
        // corners are read.
        Canvas.ForceUpdateCanvases();
        var corners = new Vector3[4];
        slot.GetWorldCorners(corners);
        var camera = roots.MainCamera;
        var figure = new GameObject("Animated sprite");
        // Corners 0 and 2 lie diagonally opposite, so their average is the slot's centre. It is
        // taken as a screen position; Z is set to 10 for the conversion, and the result is then
        // put on the plane z = 0.
        figure.transform.position = camera.ScreenToWorldPoint(((corners[0] + corners[2]) / 2) with { Z = 10 }) with { Z = 0 };
        // The slot's width in pixels over the camera's pixels per unit gives its width in world
        // units. A slot 200 pixels wide at 50 pixels per unit gives 4, and the one-unit sprite
        // scaled by 4 covers it.
        var unitsPerSlot = (corners[2].X - corners[0].X) / camera.PixelsPerUnit;
        figure.transform.localScale = new Vector3(unitsPerSlot, unitsPerSlot, 1);
        // The renderer starts on the first frame, so it has a picture before the animator
        // advances.
        figure.AddComponent<SpriteRenderer>().sprite = frames[0];
        figure.AddComponent<Animator>().runtimeAnimatorController = controller;
        return figure;
    }
}
