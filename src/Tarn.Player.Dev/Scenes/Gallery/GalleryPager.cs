using Tarn.Engine;
using Tarn.Engine.UI;

namespace Tarn.Player.Scenes.Gallery;

/// <summary>
/// Shows one gallery page at a time: the left and right arrow keys or the bar's buttons page through them, and the
/// bar names the page shown.
/// </summary>
internal sealed class GalleryPager : Component
{
    readonly List<(string Title, GameObject[] Objects)> pages = [];
    Text? caption;

    public int Current { get; private set; }

    public int Count => pages.Count;

    public void Add(string title, params GameObject[] objects) => pages.Add((title, objects));

    public void Attach(Text pageCaption) => caption = pageCaption;

    public void Show(int index)
    {
        if (pages.Count == 0) return;
        Current = (index % pages.Count + pages.Count) % pages.Count;
        for (var i = 0; i < pages.Count; i++)
            foreach (var o in pages[i].Objects) o.SetActive(i == Current);
        if (caption is not null) caption.text = $"{Current + 1}/{pages.Count}  {pages[Current].Title}";
    }

    public void Next() => Show(Current + 1);

    public void Previous() => Show(Current - 1);

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Right)) Next();
        else if (Input.GetKeyDown(Key.Left)) Previous();
    }
}
