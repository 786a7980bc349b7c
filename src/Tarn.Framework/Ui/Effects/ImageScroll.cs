using Tarn.Engine;
using Tarn.Engine.UI;

/// <summary>Scrolls a raw image's texture sideways without end: its texture rectangle moves by a fixed speed on game time.</summary>
public class ImageScroll : Component
{
    /// <summary>Texture widths per second.</summary>
    readonly float speed = 0.01f;

    RawImage? img;

    protected override void Start() => img = GetComponent<RawImage>();

    protected override void Update()
    {
        if (img is null) return;
        var uv = img.uvRect;
        img.uvRect = new Rect(uv.x + speed * GameTime.deltaTime, uv.y, uv.width, uv.height);
    }
}
