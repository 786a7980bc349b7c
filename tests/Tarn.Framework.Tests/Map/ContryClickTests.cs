/*
 * Checks how a ContryClick globe hides its children at creation, shows those facing the camera on
 * each update, and tweens the camera to its start position. The Globe helper builds the scene and
 * activates it last; the tests then step frames and look at active flags or the camera. A step is
 * a sixtieth of a second.
 */
using System.Numerics;
using Tarn.Engine;
using Tarn.Engine.Tweening;

namespace Tarn.Framework.Tests.Map;

public class ContryClickTests : FrameworkTest
{
    /// <summary>A globe at the origin with children at the given angles (degrees about the vertical axis from -z), the camera on -z.</summary>
    (ContryClick Globe, GameObject[] Children, Transform Camera) Globe(params double[] angles)
    {
        var camera = new GameObject("Camera").transform;
        camera.localPosition = new Vector3(0, 9, -20);
        var globe = new GameObject("Globe");
        // Kept inactive until the children and the camera are in place, since the component
        // collects its children when it is created.
        globe.SetActive(false);
        var children = new GameObject[angles.Length];
        for (var i = 0; i < angles.Length; i++)
        {
            // Angle 0 lies at z = -2, straight towards the camera, and 90 at x = 2.
            var a = angles[i] * Math.PI / 180;
            children[i] = new GameObject($"Country {angles[i]}");
            children[i].transform.SetParent(globe.transform);
            // Heights differ: only the direction about the vertical axis counts.
            children[i].transform.localPosition = new Vector3((float)(2 * Math.Sin(a)), i % 3 - 1, (float)(-2 * Math.Cos(a)));
        }
        var click = globe.AddComponent<ContryClick>();
        click.cam = camera;
        globe.SetActive(true);
        return (click, children, camera);
    }

    [Fact]
    public void Created_HidesAndCollectsTheDirectChildrenInOrder()
    {
        var (globe, children, _) = Globe(0, 90, 180);
        Assert.Equal(children, globe.levelList);
        // Even the child facing the camera is hidden, as no frame has run yet.
        Assert.All(children, c => Assert.False(c.activeSelf));
    }

    [Fact]
    public void AfterUpdates_ShowsOnlyChildrenWithinFifteenDegreesOfTheCameraSide()
    {
        var (_, children, camera) = Globe(0, 14.9, -14.9, 15, -15, 40, 180);
        Step();
        // The limit is exclusive: 14.9 degrees shows on either side, 15 does not.
        Assert.Equal([true, true, true, false, false, false, false], children.Select(c => c.activeSelf));

        // The camera walks round to the back: the far side shows instead.
        camera.KillTweens();
        // The start tween had to be stopped first, or it would pull the camera back from this
        // position.
        camera.localPosition = new Vector3(0, 3, 20);
        Step();
        Assert.Equal([false, false, false, false, false, false, true], children.Select(c => c.activeSelf));
    }

    [Fact]
    public void FirstFrame_MovesTheCameraToItsStartPositionInOneSecond()
    {
        var (globe, _, camera) = Globe(0);
        var from = camera.localPosition;
        Step(30);
        var halfway = camera.localPosition;
        Assert.NotEqual(from, halfway);
        Assert.NotEqual(globe.earthStartPos, halfway);
        // With the 30 frames before, this makes 61, one more than the second needs.
        Step(31);
        Assert.Equal(new Vector3(0, 4.04f, -8.67f), camera.localPosition);
    }
}
