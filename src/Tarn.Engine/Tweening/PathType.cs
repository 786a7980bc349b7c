namespace Tarn.Engine.Tweening;

/// <summary>How a path joins its waypoints.</summary>
public enum PathType
{
    /// <summary>Straight segments from waypoint to waypoint.</summary>
    Linear,

    /// <summary>A smooth curve through every waypoint (uniform Catmull-Rom).</summary>
    CatmullRom,
}
