/*
 * Plays sprite animations from a controller's states. Each Update takes at most one transition,
 * then advances the state's clock and writes the frame due to the renderer. Assigning a
 * controller, calling Play and taking a transition all go through Enter, which restarts the clock
 * and shows the first frame at once. Parameter values set here steer the transitions.
 */
using Tarn.Engine.Logging;

namespace Tarn.Engine.Rendering;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its object: integer parameters, the current state, and the frame it
/// shows, written each frame into the object's sprite renderer (or UI image).
/// </summary>
public sealed class Animator : Component
{
    /// <summary>
    /// This animator's own copy of the parameters, so setting one leaves the shared controller's
    /// starting values alone.
    /// </summary>
    readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    AnimatorController? controller;
    AnimatorState? state;
    /// <summary>
    /// Seconds in the current state, scaled by speed; a negative speed can take it below zero.
    /// </summary>
    float stateTime;

    /// <summary>Playback speed; 0 holds the current frame.</summary>
    public float speed = 1f;

    public AnimatorController? runtimeAnimatorController
    {
        get => controller;
        set
        {
            controller = value;
            values.Clear();
            if (value is not null)
                foreach (var (k, v) in value.parameters) values[k] = v;
            Enter(value is null ? null : DefaultState(value));
        }
    }

    /// <summary>Name of the state playing now, or empty.</summary>
    public string currentStateName => state?.name ?? "";

    /// <summary>Index of the frame shown now.</summary>
    public int currentFrame { get; private set; }

    public void SetInteger(string name, int value)
    {
        // An unknown name is still stored, so the warning comes once per name until a controller
        // is assigned again.
        if (!values.ContainsKey(name) && controller is not null && !controller.parameters.ContainsKey(name))
            EngineLog.Warning($"Animator on '{gameObject.name}': parameter '{name}' does not exist.");
        values[name] = value;
    }

    public int GetInteger(string name) => values.GetValueOrDefault(name);

    /// <summary>Switches to a state at once, from its first frame.</summary>
    public void Play(string stateName)
    {
        var target = controller?.FindState(stateName);
        if (target is null)
        {
            EngineLog.Warning($"Animator on '{gameObject.name}': state '{stateName}' does not exist.");
            return;
        }
        Enter(target);
    }

    protected internal override void Update()
    {
        if (controller is null) return;
        // Covers a controller that had no states when assigned but has gained some since.
        state ??= DefaultState(controller);
        TakeTransition();
        if (state is null) return;
        stateTime += gameObject.World.Time.DeltaTime * speed;
        ShowFrame();
    }

    void TakeTransition()
    {
        foreach (var t in controller!.transitions)
        {
            var fromAny = string.IsNullOrEmpty(t.from);
            if (!fromAny && t.from != state?.name) continue;
            // Without this, an any-state transition whose conditions stay true would restart its
            // target every frame.
            if (fromAny && t.to == state?.name) continue;
            var holds = true;
            foreach (var c in t.conditions)
                if (!c.Holds(GetInteger(c.parameter))) { holds = false; break; }
            if (!holds) continue;
            var target = controller.FindState(t.to);
            if (target is not null) Enter(target);
            // Ends the search even when the target state does not exist, so later transitions are
            // not tried.
            return;
        }
    }

    void Enter(AnimatorState? next)
    {
        state = next;
        stateTime = 0;
        currentFrame = 0;
        ShowFrame();
    }

    void ShowFrame()
    {
        if (state is null || state.frames.Length == 0) return;
        var frame = (int)MathF.Floor(stateTime * state.frameRate);
        // The second modulo keeps negative frames in range: with 4 frames, -1 gives 3 and 5 gives
        // 1. Without looping, 5 stays at 3.
        currentFrame = state.loop ? ((frame % state.frames.Length) + state.frames.Length) % state.frames.Length : Math.Clamp(frame, 0, state.frames.Length - 1);
        var sprite = state.frames[currentFrame];
        if (GetComponent<SpriteRenderer>() is { } sr) sr.sprite = sprite;
        else if (GetComponent<ISpriteTarget>() is { } target) target.sprite = sprite;
    }

    /// <summary>
    /// A default name that is empty or not found falls back to the first state.
    /// </summary>
    static AnimatorState? DefaultState(AnimatorController c) =>
        (string.IsNullOrEmpty(c.defaultState) ? null : c.FindState(c.defaultState)) ?? (c.states.Count > 0 ? c.states[0] : null);
}
