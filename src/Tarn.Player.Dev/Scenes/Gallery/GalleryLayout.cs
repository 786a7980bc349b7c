using Tarn.Engine;

namespace Tarn.Player.Scenes.Gallery;

/// <summary>Where the gallery puts each primitive and in which colours; the window tests read the screenshot here.</summary>
public static class GalleryLayout
{
    public static readonly GallerySlot Title = new(40, 40, 1000, 90);

    public static readonly GallerySlot SimpleImage = new(40, 170, 300, 200);
    public static readonly GallerySlot SlicedImage = new(390, 170, 300, 200);
    public static readonly GallerySlot FilledImage = new(740, 170, 300, 200);
    public const float FillAmount = 0.5f;
    public static readonly GallerySlot RadialImage = new(40, 400, 200, 200);
    public const float RadialFillAmount = 0.75f;

    public static readonly GallerySlot LatinText = new(280, 400, 760, 90);
    public static readonly GallerySlot ChineseText = new(280, 510, 760, 90);

    public static readonly GallerySlot Slider = new(40, 650, 1000, 50);
    public const float SliderValue = 0.7f;
    public const float SliderHandleWidth = 36;

    public static readonly GallerySlot Button = new(40, 740, 460, 120);

    public static readonly GallerySlot ScrollView = new(40, 900, 1000, 560);
    public const int ScrollRows = 12;
    public const float ScrollRowHeight = 100;

    public static readonly GallerySlot SpriteCaption = new(40, 1490, 1000, 60);
    /// <summary>Centre of the animated sprite, in canvas units from the top left.</summary>
    public static readonly GallerySlot AnimatedSprite = new(465, 1580, 150, 150);

    /// <summary>Height of the page bar along the bottom of every page.</summary>
    public const float PagerHeight = 110;
    public static readonly Color32 PagerColour = new(32, 36, 46, 255);

    /// <summary>The simple image's sprite: this colour in its upper half, <see cref="SimpleLowerColour"/> in its lower half.</summary>
    public static readonly Color32 SimpleColour = new(255, 140, 0, 255);
    public static readonly Color32 SimpleLowerColour = new(150, 40, 20, 255);
    public static readonly Color32 SlicedBorderColour = new(240, 240, 240, 255);
    public static readonly Color32 SlicedCentreColour = new(40, 90, 230, 255);
    public static readonly Color32 FilledColour = new(220, 40, 200, 255);
    public static readonly Color32 RadialColour = new(250, 210, 40, 255);
    public static readonly Color32 TextColour = new(235, 235, 235, 255);
    /// <summary>The colour of the rich-text colour tag in the Latin line.</summary>
    public static readonly Color32 TagColour = new(255, 80, 80, 255);
    public static readonly Color32 SliderTrackColour = new(70, 72, 84, 255);
    public static readonly Color32 SliderFillColour = new(60, 200, 90, 255);
    public static readonly Color32 ButtonColour = new(50, 110, 220, 255);
    public static readonly Color32 ScrollBackColour = new(45, 50, 62, 255);
    public static readonly Color32[] ScrollRowColours = [new(90, 60, 140, 255), new(60, 120, 140, 255)];
    public static readonly Color32[] SpriteFrameColours = [new(230, 60, 60, 255), new(240, 200, 50, 255), new(60, 200, 90, 255), new(60, 170, 240, 255)];
    public const float SpriteFramesPerSecond = 4;

    public const string LatinLine = "Rich <color=#FF5050>text</color>, <b>bold</b> and <i>italic</i>";
    public const string ChineseLine = "正在检查资源更新，请稍候…";
    public const string ButtonLabelFormat = "Clicks: {0}";
}
