namespace Tarn.Engine;

/// <summary>Settings of a new world.</summary>
public sealed class WorldOptions
{
    /// <summary>The longest step one frame takes, so that a stall of seconds does not become one giant step.</summary>
    public float MaxDeltaTime { get; init; } = 1f / 3f;

    public string FirstSceneName { get; init; } = "Main";

    public bool TouchSupported { get; init; }
}
