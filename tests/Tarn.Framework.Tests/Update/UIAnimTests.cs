/*
 * Drives the UI animations and the scale-based visibility helpers frame by frame and checks what
 * they leave on the object. A local routine awaits the animation and sets a flag when it
 * completes, while the test steps frames and looks at scale, alpha or the number of frames used.
 * Durations are therefore measured in frames, with one frame of slack in the ranges. The
 * constructor initializes the managers first, because the animations are reached through Mgr.UI.
 */
using System.Numerics;
using Tarn.Engine;
using Tarn.Engine.UI;

namespace Tarn.Framework.Tests.Update;

/// <summary>The show and hide animations and the scale visibility helpers the update screen uses.</summary>
public sealed class UIAnimTests : FrameworkTest
{
    public UIAnimTests()
    {
        Mgr.Initialize();
    }

    /// <summary>
    /// Returns how many frames the animation needed; 0 means that it completed inside Run, before a
    /// frame was stepped. The cap of 600 frames turns an animation that never ends into a failed
    /// assertion instead of a hang.
    /// </summary>
    int FramesUntilDone(GameObject target, EUIAnim anim)
    {
        var done = false;
        async CTask Play()
        {
            await Mgr.UI.UIAnim(target, anim);
            done = true;
        }
        Play().Run();
        var frames = 0;
        while (!done && frames < 600)
        {
            Step();
            frames++;
        }
        Assert.True(done);
        return frames;
    }

    /// <summary>
    /// At 60 frames a second 0.3 s is 18 frames, and the range allows one more for the routine to
    /// resume.
    /// </summary>
    [Fact]
    public void ScaleOut_EndsAtScaleZeroAfter03Seconds_AndNoneEndsAtOnce()
    {
        var target = new GameObject("Panel", true);
        Assert.InRange(FramesUntilDone(target, EUIAnim.ScaleOut), 18, 19);
        Assert.Equal(Vector3.Zero, target.transform.localScale);
        Assert.False(target.IsVisible());
        Assert.Equal(0, FramesUntilDone(target, EUIAnim.None));
    }

    [Fact]
    public void ScaleIn_GrowsFromZeroPastItsScale_AndSettlesOnIt()
    {
        var target = new GameObject("Panel", true);
        target.transform.localScale = new Vector3(2, 2, 2);
        var peak = 0f;
        var done = false;
        async CTask Play()
        {
            await Mgr.UI.UIAnim(target, EUIAnim.ScaleIn);
            done = true;
        }
        Play().Run();
        // The scale is already zero before the first step, so the panel does not flash at full
        // size when it is shown.
        Assert.Equal(Vector3.Zero, target.transform.localScale);
        for (var i = 0; i < 40 && !done; i++)
        {
            Step();
            peak = MathF.Max(peak, target.transform.localScale.X);
        }
        Assert.True(done);
        Assert.True(peak > 2f, "the out-back ease overshoots");
        // The scale is read after two more frames, when the overshoot is over and the value must
        // be exactly the one set before the animation.
        Step(2);
        Assert.Equal(new Vector3(2, 2, 2), target.transform.localScale);
    }

    [Fact]
    public void Fades_TakeEveryActiveGraphicToTransparentAndBack()
    {
        var panel = new GameObject("Panel", true);
        var image = panel.AddComponent<Image>();
        image.color = new Color(1, 1, 1, 0.8f);
        var child = new GameObject("Label", true);
        child.transform.SetParent(panel.transform, false);
        var text = child.AddComponent<Text>();

        // 30 frames are half a second at 60 frames a second.
        Assert.InRange(FramesUntilDone(panel, EUIAnim.FadeOut), 30, 31);
        Step(1);
        Assert.Equal(0f, image.color.a);
        Assert.Equal(0f, text.color.a);

        FramesUntilDone(panel, EUIAnim.FadeIn);
        Step(1);
        Assert.Equal(0f, image.color.a); // faded in to the alpha it had: transparent after the fade-out
        // A fade-in aims at the alpha found when it starts, so the alpha must be put back before
        // the second fade can show anything.
        image.color = new Color(1, 1, 1, 0.8f);
        var fadingIn = false;
        async CTask Play()
        {
            await Mgr.UI.UIAnim(panel, EUIAnim.FadeIn);
            fadingIn = true;
        }
        Play().Run();
        Assert.Equal(0f, image.color.a);
        Step(40);
        Assert.True(fadingIn);
        Assert.Equal(0.8f, image.color.a, 4);
    }

    /// <summary>
    /// Hiding works by scale and leaves the object active, so even hiding an inactive object
    /// activates it. A scale as small as 1e-6 still counts as hidden, and showing sets the scale to
    /// one.
    /// </summary>
    [Fact]
    public void SetVisible_ActivatesAnInactiveObject_AndHidesItByScale()
    {
        var target = new GameObject("Panel", true);
        target.SetActive(false);
        target.SetVisible(false);
        Assert.True(target.activeSelf);
        Assert.False(target.IsVisible());
        target.transform.localScale = new Vector3(1e-6f, 0, 0);
        Assert.False(target.IsVisible());
        target.SetVisible(true);
        Assert.Equal(Vector3.One, target.transform.localScale);
        Assert.True(target.IsVisible());
    }
}
