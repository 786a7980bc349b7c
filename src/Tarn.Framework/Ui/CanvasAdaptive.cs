using System.Collections;
using Tarn.Engine;
using Tarn.Engine.UI;

/// <summary>
/// Sits on the UI canvas: scales the canvas by width on screens narrower than 9:16 and by height otherwise, and
/// measures the display cut-out that the UI nodes and <see cref="Velk.UIAdaptive"/> elements keep clear of.
/// </summary>
/// <remarks>
/// The cut-out heights are screen pixels used unchanged as canvas units. They are measured again every 0.1 s for
/// the first three seconds, because a device may report its cut-outs only after the first frames.
/// </remarks>
public class CanvasAdaptive : Component
{
    /// <summary>Width over height of the portrait shape the UI is laid out for.</summary>
    internal const float PortraitAspect = 0.5625f;
    internal const int MaxCutoutsHeight = 100;
    internal const int RemeasureCount = 30;
    internal const float RemeasureInterval = 0.1f;

    internal AspectRatioFitter aspect = null!;
    internal CanvasScaler canvas = null!;

#pragma warning disable CA1051 // the hot-fix code reads and writes these fields through direct bindings
    /// <summary>Height of the display cut-out at the top, in canvas units; set when the canvas adapts.</summary>
    public int CutoutsHeight;
    /// <summary>Height kept clear at the bottom (half the cut-out), in canvas units; set when the canvas adapts.</summary>
    public int CutoutsBottonHeight;
    /// <summary>How much taller than 9:16 the screen is (0.5625 / aspect); 1 when it is not.</summary>
    public float HightScale = 1f;
#pragma warning restore CA1051

    readonly List<Velk.UIAdaptive> adaptiveBuffer = [];

    protected override void Awake()
    {
        canvas = GetComponent<CanvasScaler>()
            ?? throw new InvalidOperationException($"CanvasAdaptive on '{name}' needs a CanvasScaler on the same object.");
        aspect = GetComponent<AspectRatioFitter>() ?? gameObject.AddComponent<AspectRatioFitter>();
        Adaptive();
        StartSequence(Remeasure());
    }

    IEnumerator Remeasure()
    {
        for (var i = 0; i < RemeasureCount; i++)
        {
            yield return new WaitSeconds(RemeasureInterval);
            Adaptive();
        }
    }

    /// <summary>Measures the cut-out and re-applies the canvas scaling for the current screen shape.</summary>
    public void Adaptive()
    {
        SetCutoutsHeight();
        var a = (float)Screen.width / Screen.height;
        if (a < PortraitAspect)
        {
            canvas.matchWidthOrHeight = 0;
            aspect.aspectMode = AspectRatioFitter.AspectMode.WidthControlsHeight;
            aspect.aspectRatio = a;
            HightScale = PortraitAspect / a;
        }
        else
        {
            canvas.matchWidthOrHeight = 1;
            aspect.aspectMode = AspectRatioFitter.AspectMode.HeightControlsWidth;
            aspect.aspectRatio = a;
            HightScale = 1;
        }
    }

    /// <summary>Takes the tallest cut-out (never lower than before, at most 100) and re-applies the UI's padding.</summary>
    internal void SetCutoutsHeight()
    {
        foreach (var cutout in Screen.cutouts)
            CutoutsHeight = Math.Max(CutoutsHeight, (int)cutout.height);
        if (CutoutsHeight > MaxCutoutsHeight) CutoutsHeight = MaxCutoutsHeight;
        CutoutsBottonHeight = CutoutsHeight / 2;

        var ui = Mgr.UI;
        if (!ui.Exists() || !ui.UIRoot.Exists()) return;
        ui.SetNodePadding();
        adaptiveBuffer.Clear();
        ui.UIRoot.gameObject.GetComponentsInChildren(adaptiveBuffer);
        foreach (var element in adaptiveBuffer) element.Reset();
        adaptiveBuffer.Clear();
    }
}
