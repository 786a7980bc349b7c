namespace Tarn.Engine;

public enum LoadSceneMode
{
    /// <summary>Unloads every loaded scene (objects kept across loads stay) and makes the new one active.</summary>
    Single,

    /// <summary>Adds the new scene beside the loaded ones.</summary>
    Additive,
}
