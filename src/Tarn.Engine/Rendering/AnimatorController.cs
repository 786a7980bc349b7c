namespace Tarn.Engine.Rendering;

/// <summary>
/// A sprite animation state machine: states that play sprite frames at a frame rate, and transitions taken when
/// integer parameter conditions hold. Shared by every <see cref="Animator"/> that uses it.
/// </summary>
public sealed class AnimatorController : EngineObject
{
    public AnimatorController(string? name = null) : base(name) { }

    /// <summary>Integer parameters and their starting values.</summary>
    public Dictionary<string, int> parameters = new(StringComparer.Ordinal);

    public List<AnimatorState> states = [];

    public List<AnimatorTransition> transitions = [];

    /// <summary>The state an animator enters first; the first state when empty.</summary>
    public string defaultState = "";

    public AnimatorState? FindState(string name)
    {
        foreach (var s in states)
            if (s.name == name) return s;
        return null;
    }
}

/// <summary>A state: its sprite frames, their rate, and whether they repeat.</summary>
public sealed class AnimatorState
{
    public string name = "";
    public Sprite?[] frames = [];
    public float frameRate = 12f;
    public bool loop = true;
}

/// <summary>
/// A move from one state (or from any state when <see cref="from"/> is empty) to another once all conditions hold.
/// Transitions are tried in list order; the first that holds wins.
/// </summary>
public sealed class AnimatorTransition
{
    public string from = "";
    public string to = "";
    public List<AnimatorCondition> conditions = [];
}

public struct AnimatorCondition
{
    public string parameter;
    public AnimatorConditionMode mode;
    public int threshold;

    public AnimatorCondition(string parameter, AnimatorConditionMode mode, int threshold)
    {
        this.parameter = parameter;
        this.mode = mode;
        this.threshold = threshold;
    }

    public readonly bool Holds(int value) => mode switch
    {
        AnimatorConditionMode.Equals => value == threshold,
        AnimatorConditionMode.NotEqual => value != threshold,
        AnimatorConditionMode.Greater => value > threshold,
        AnimatorConditionMode.Less => value < threshold,
        _ => false,
    };
}

public enum AnimatorConditionMode
{
    Equals,
    NotEqual,
    Greater,
    Less,
}
