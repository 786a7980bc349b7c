/// <summary>What a path walker does at the ends of its path.</summary>
public enum MoveType
{
    /// <summary>Turns back at once.</summary>
    Back = 0,

    /// <summary>Stands idle for 3 or 4 seconds, then turns back.</summary>
    Wait = 1,
}
