using System.Collections;

namespace Tarn.Engine;

/// <summary>
/// An engine-stepped enumerator on a component. Each step runs the enumerator to its next yield; the yielded value
/// says when the next step comes: null (next frame), <see cref="WaitSeconds"/>, <see cref="CustomWaitInstruction"/>,
/// <see cref="AsyncOperation"/>, another <see cref="IEnumerator"/> (run to its end first) or another <see cref="Sequence"/>.
/// </summary>
public sealed class Sequence : CustomWaitInstruction
{
    readonly Stack<IEnumerator> stack = new(2);
    object? waitingOn;
    double resumeAt;
    bool resumeUnscaled;

    internal Sequence(Component owner, IEnumerator body, int startFrame)
    {
        Owner = owner;
        StartFrame = startFrame;
        stack.Push(body);
    }

    public Component Owner { get; }

    /// <summary>The frame in which the sequence started; its first wait ends no earlier than the next frame.</summary>
    internal int StartFrame { get; }

    public bool IsRunning { get; private set; } = true;

    public override bool keepWaiting => IsRunning;

    /// <summary>Raised once when the sequence ends, stopped or finished.</summary>
    public event Action<Sequence>? Finished;

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        stack.Clear();
        waitingOn = null;
        Finished?.Invoke(this);
    }

    /// <summary>Runs steps until the sequence yields a wait that is not over yet, or ends.</summary>
    internal void Step(GameClock clock)
    {
        while (IsRunning)
        {
            if (!WaitIsOver(clock)) return;
            var top = stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Logging.EngineLog.Exception(e, $"Sequence on {Owner.GetType().Name} of '{Owner.name}'");
                Stop();
                return;
            }
            if (!moved)
            {
                stack.Pop();
                if (stack.Count == 0) { Stop(); return; }
                continue;
            }
            if (!Begin(top.Current, clock)) return;
        }
    }

    // Returns true when the yielded value asks for the next step in this same frame (a nested enumerator).
    bool Begin(object? yielded, GameClock clock)
    {
        waitingOn = null;
        switch (yielded)
        {
            case null:
                waitingOn = NextFrame.Instance;
                return false;
            case WaitSeconds w:
                resumeAt = clock.Time + w.Seconds;
                resumeUnscaled = false;
                waitingOn = w;
                return false;
            case WaitSecondsUnscaled w:
                resumeAt = clock.UnscaledTime + w.Seconds;
                resumeUnscaled = true;
                waitingOn = w;
                return false;
            case IEnumerator nested:
                stack.Push(nested);
                return true;
            default:
                waitingOn = yielded;
                return false;
        }
    }

    bool WaitIsOver(GameClock clock)
    {
        switch (waitingOn)
        {
            case null:
                return true;
            case NextFrame:
                waitingOn = null;
                return true;
            case WaitSeconds or WaitSecondsUnscaled:
                if ((resumeUnscaled ? clock.UnscaledTime : clock.Time) < resumeAt) return false;
                break;
            case CustomWaitInstruction c:
                if (c.keepWaiting) return false;
                break;
            case AsyncOperation op:
                if (!op.isDone) return false;
                break;
        }
        waitingOn = null;
        return true;
    }

    // A frame boundary marker: a yield of null resumes on the next step pass.
    sealed class NextFrame
    {
        public static readonly NextFrame Instance = new();
    }
}
