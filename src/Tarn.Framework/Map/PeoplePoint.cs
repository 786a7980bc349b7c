using Tarn.Engine;

/// <summary>A marker whose child objects mark positions on the map for the game's code; it does nothing at run time.</summary>
public class PeoplePoint : Component
{
}
