/// <summary>The direction of a path segment on the map, as seen on screen.</summary>
public enum AniType
{
    LeftDown = 0,
    LeftUp = 1,
    RightDown = 2,
    RightUp = 3,
}
