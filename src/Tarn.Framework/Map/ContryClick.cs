using System.Numerics;
using Tarn.Engine;
using Tarn.Engine.Tweening;

/// <summary>
/// Sits on a globe: shows only those children (country markers) that lie on the camera's side of it, within
/// <see cref="VisibleAngle"/> degrees measured about the vertical axis through the globe, and moves the camera to
/// <see cref="earthStartPos"/> over one second when the scene starts.
/// </summary>
public class ContryClick : Component
{
    /// <summary>Markers whose horizontal direction is at least this many degrees from the camera's are hidden.</summary>
    internal const float VisibleAngle = 15f;

    // Float positions put a marker meant to lie exactly on the limit a hair either side of it; that counts as on it.
    const double AngleTolerance = 1e-4;

    /// <summary>Local position the camera moves to at start.</summary>
    public readonly Vector3 earthStartPos = new(0, 4.04f, -8.67f);

    /// <summary>The camera.</summary>
    public Transform? cam;

    /// <summary>The object's direct children, collected (and hidden) when it is created.</summary>
    public List<GameObject> levelList = [];

    protected override void Awake()
    {
        for (var i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i).gameObject;
            child.SetActive(false);
            levelList.Add(child);
        }
    }

    protected override void Start()
    {
        if (cam.Exists()) cam!.TweenLocalMove(earthStartPos, 1f);
    }

    protected override void LateUpdate()
    {
        if (!cam.Exists()) return;
        var centre = transform.position;
        var toCamera = Horizontal(cam!.position, centre);
        foreach (var level in levelList)
        {
            if (!level.Exists()) continue;
            var show = AngleDegrees(toCamera, Horizontal(level.transform.position, centre)) < VisibleAngle - AngleTolerance;
            if (show != level.activeSelf) level.SetActive(show);
        }
    }

    /// <summary>The direction from the centre to a point with the point's height replaced by the centre's.</summary>
    static Vector3 Horizontal(Vector3 point, Vector3 centre) => new(point.X - centre.X, 0, point.Z - centre.Z);

    static double AngleDegrees(Vector3 a, Vector3 b)
    {
        // atan2 of the cross and dot products stays accurate near small angles, where acos does not.
        double ax = a.X, az = a.Z, bx = b.X, bz = b.Z;
        if ((ax == 0 && az == 0) || (bx == 0 && bz == 0)) return 0;
        return Math.Abs(Math.Atan2(ax * bz - az * bx, ax * bx + az * bz)) * (180 / Math.PI);
    }
}
