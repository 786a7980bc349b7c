using System.Numerics;
using Tarn.Engine;
using Tarn.Engine.Desktop.Hosting;
using Tarn.Engine.Logging;
using Tarn.Engine.UI;

namespace Tarn.Player.Automation;

/// <summary>
/// Plays an <see cref="InputScript"/> into the window's world: the pointer and fingers it writes go through the
/// event system like a user's. A step that waits for an object gives up after <see cref="WaitLimitFrames"/>
/// frames; the run then ends and <see cref="Failure"/> says which step failed.
/// </summary>
public sealed class ScriptedInput(IReadOnlyList<InputStep> steps) : IFrameDriver
{
    public const int WaitLimitFrames = 1800;

    readonly Touch[] fingers = new Touch[2];
    int index, stepFrame, foundAt = -1;
    string? screenshot;
    Vector2 pointer = new(-1, -1);

    public bool IsFinished => (index >= steps.Count && screenshot is null) || Failure is not null;

    /// <summary>Why the script stopped early, or null.</summary>
    public string? Failure { get; private set; }

    public string? TakeScreenshotRequest()
    {
        var path = screenshot;
        screenshot = null;
        return path;
    }

    public void BeforeStep(World world)
    {
        var input = world.Input;
        input.SetMouse(pointer, false);
        input.SetTouches([]);
        while (index < steps.Count && Failure is null && Run(steps[index], world, input))
        {
            index++;
            stepFrame = 0;
            foundAt = -1;
        }
    }

    /// <summary>Plays one frame of a step; true when the step is done and the next may start this same frame.</summary>
    bool Run(InputStep step, World world, InputState input)
    {
        var frame = stepFrame++;
        switch (step)
        {
            case InputStep.Shot shot:
                screenshot = shot.Path;
                return true;
            case InputStep.Press press:
                input.SetKey(press.Key, frame == 0);
                return frame >= 1;
            case InputStep.Wait wait:
                return frame >= wait.Frames;
            case InputStep.WaitFor waitFor:
                return Find(waitFor.Path, waitFor, frame) is not null;
            case InputStep.Tap tap:
                if (foundAt < 0)
                {
                    if (Find(tap.Path, tap, frame) is not { } target) return false;
                    foundAt = frame;
                    pointer = ScreenCentre(target);
                }
                // The pointer moves there, presses on the next frame and releases on the one after: a click.
                var tapFrame = frame - foundAt;
                input.SetMouse(pointer, tapFrame == 1);
                return tapFrame >= 2;
            case InputStep.Drag drag:
                return PlayDrag(drag, frame, world, input);
            case InputStep.Wheel wheel:
                pointer = new Vector2(wheel.X, wheel.Y);
                input.SetMouse(pointer, false);
                if (frame == 1) input.AddScroll(new Vector2(0, wheel.Notches));
                return frame >= 1;
            default:
                throw new InvalidOperationException($"Unknown input step {step}.");
        }
    }

    bool PlayDrag(InputStep.Drag drag, int frame, World world, InputState input)
    {
        var start = new Vector2(drag.FromX, drag.FromY);
        var t = Math.Clamp((frame - 1) / (float)drag.Frames, 0f, 1f);
        var position = start + new Vector2(drag.ByX, drag.ByY) * t;
        var held = frame >= 1 && frame <= drag.Frames + 1;
        pointer = position;
        input.SetMouse(position, held);
        if (drag.Pinch && frame <= drag.Frames + 2)
        {
            var mirrored = new Vector2(world.Screen.Width, world.Screen.Height) - position;
            var phase = frame <= 1 ? TouchPhase.Began : held ? TouchPhase.Moved : TouchPhase.Ended;
            fingers[0] = new Touch { fingerId = 0, position = position, phase = phase };
            fingers[1] = new Touch { fingerId = 1, position = mirrored, phase = phase };
            input.SetTouches(fingers);
        }
        return frame >= drag.Frames + 2;
    }

    RectTransform? Find(string path, InputStep step, int frame)
    {
        if (GameObject.Find(path) is { transform: RectTransform rect }) return rect;
        if (frame >= WaitLimitFrames)
        {
            Failure = $"Input script line {step.Line}: no active UI object '{path}' appeared within {WaitLimitFrames} frames.";
            EngineLog.Error(Failure);
        }
        return null;
    }

    static Vector2 ScreenCentre(RectTransform rect)
    {
        var centre = rect.TransformPoint(new Vector3(rect.rect.center, 0));
        var canvas = rect.GetComponentInParent<Canvas>();
        return RectTransformUtility.WorldToScreenPoint(canvas?.EventCamera, centre);
    }
}
