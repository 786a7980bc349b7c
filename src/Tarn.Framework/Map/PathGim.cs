using System.Numerics;
using Tarn.Engine;
using Tarn.Engine.Rendering;
using Tarn.Engine.Tweening;

/// <summary>
/// Walks a sprite figure back and forth along a polyline of waypoints without end, flipping its sprite and setting
/// its "Move" animation parameter by the direction of each segment; in <see cref="MoveType.Wait"/> mode it stands
/// idle for a whole 3 or 4 seconds of game time at each end. A path of one waypoint is a figure standing on it, idle,
/// facing its one direction.
/// </summary>
public class PathGim : Component
{
    /// <summary>The animation parameter: 0 or 1 walking towards the bottom or top of the screen, 2 or 3 standing so.</summary>
    public const string MoveParameter = "Move";

#pragma warning disable CA1051 // fields set by the game's code and read by the scene
    /// <summary>Waypoints, in the figure's parent's local coordinates.</summary>
    public Vector3[] WayPoint = [];
    /// <summary>Seconds for one pass from the first waypoint to the last (the same for the way back).</summary>
    public float MoveTime;
    /// <summary>What the figure does at the ends: walk back, or wait.</summary>
    public MoveType moveType;
    /// <summary>The figure is walking from the last waypoint towards the first.</summary>
    public bool reverse;
    /// <summary>Entry k: the facing on the segment from waypoint k to k + 1.</summary>
    public AniType[] aniTypeArry = [];
    /// <summary>The figure that walks.</summary>
    public Transform? soldier;
    /// <summary>The figure's sprite, flipped for leftward segments.</summary>
    public SpriteRenderer? spRender;
    /// <summary>The figure's animations, driven by the integer parameter "Move".</summary>
    public Animator? animator;
    /// <summary>The running back-and-forth movement; set by code.</summary>
    public PathTween? tween;
    /// <summary>True until the first waypoint has been reported.</summary>
    public bool isStart = true;
    /// <summary>Index of the waypoint last reached.</summary>
    public int nowIndex;
#pragma warning restore CA1051

    Tween? pendingResume;
    readonly TweenCallback<int> onWaypoint;
    readonly TweenCallback onPassComplete;
    readonly TweenCallback resume;

    public PathGim()
    {
        onWaypoint = OnWaypoint;
        onPassComplete = OnPassComplete;
        resume = Resume;
    }

    public void SetData(bool _reverse, Vector3[] _WayPoint, float _MoveTime, MoveType _moveType, AniType[] _aniTypeArry)
    {
        ArgumentNullException.ThrowIfNull(_WayPoint);
        ArgumentNullException.ThrowIfNull(_aniTypeArry);
        if (_WayPoint.Length == 0) throw new ArgumentException($"PathGim on '{name}': a path needs at least one waypoint.", nameof(_WayPoint));
        if (_WayPoint.Length == 1 && _aniTypeArry.Length == 0)
            throw new ArgumentException($"PathGim on '{name}': a path of one waypoint needs the direction its figure faces, and no direction is given.", nameof(_aniTypeArry));
        if (_aniTypeArry.Length < _WayPoint.Length - 1)
            throw new ArgumentException($"PathGim on '{name}': {_WayPoint.Length} waypoints need {_WayPoint.Length - 1} segment directions, not {_aniTypeArry.Length}.", nameof(_aniTypeArry));
        reverse = _reverse;
        WayPoint = _WayPoint;
        MoveTime = _MoveTime;
        moveType = _moveType;
        aniTypeArry = _aniTypeArry;
    }

    /// <summary>Takes the figure and starts it walking from the first waypoint (or stands it on a path's only one).</summary>
    public void SetAni(Transform obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (WayPoint.Length == 0) throw new InvalidOperationException($"PathGim on '{name}': SetData must give the path before SetAni.");
        soldier = obj;
        spRender = obj.gameObject.GetComponent<SpriteRenderer>();
        animator = obj.gameObject.GetComponent<Animator>();
        tween?.Kill();
        tween = null;
        CancelPendingResume();
        if (IsStanding)
        {
            isStart = false;
            nowIndex = 0;
            obj.localPosition = WayPoint[0];
            SetIdle(aniTypeArry[0], backwards: false);
            return;
        }
        tween = obj.TweenLocalPath(WayPoint, MoveTime)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Yoyo)
            .OnWaypoint(onWaypoint)
            .OnStepComplete(onPassComplete);
    }

    /// <summary>Walks on after a pause, with the walking animation of the segment ahead.</summary>
    public void Resume()
    {
        CancelPendingResume();
        if (IsStanding) return;
        if (reverse) PlayWalk(aniTypeArry[nowIndex - 1], backwards: true);
        else PlayWalk(aniTypeArry[nowIndex], backwards: false);
        tween?.Play();
    }

    /// <summary>A path of one waypoint: the figure stands there and never walks.</summary>
    bool IsStanding => WayPoint.Length == 1;

    void OnWaypoint(int index)
    {
        nowIndex = index;
        if (isStart)
        {
            isStart = false;
            PlayWalk(aniTypeArry[index], backwards: false);
            return;
        }
        if (index <= 0 || index >= WayPoint.Length - 1) return;
        if (reverse) PlayWalk(aniTypeArry[index - 1], backwards: true);
        else PlayWalk(aniTypeArry[index], backwards: false);
    }

    void OnPassComplete()
    {
        if (moveType == MoveType.Back)
        {
            if (reverse) PlayWalk(aniTypeArry[nowIndex], backwards: false);
            else PlayWalk(aniTypeArry[nowIndex - 1], backwards: true);
        }
        else
        {
            // At the first waypoint the figure arrived along the first segment, backwards. At the last one the data
            // may carry an extra entry for the idle facing; without it the figure keeps the direction it arrived in.
            var index = Math.Min(nowIndex, aniTypeArry.Length - 1);
            SetIdle(aniTypeArry[index], backwards: reverse);
            Pause(MapOptions.Current.IdleSeconds());
        }
        reverse = !reverse;
    }

    void Pause(float seconds)
    {
        CancelPendingResume();
        if (!gameObject.activeInHierarchy) return;
        tween?.Pause();
        if (seconds > 0) pendingResume = Tween.DelayedCall(seconds, resume).SetTarget(this);
    }

    void CancelPendingResume()
    {
        pendingResume?.Kill();
        pendingResume = null;
    }

    protected override void OnDestroy() => CancelPendingResume();

    void PlayWalk(AniType direction, bool backwards) => Apply(direction, backwards, idle: false);

    void SetIdle(AniType direction, bool backwards) => Apply(direction, backwards, idle: true);

    void Apply(AniType direction, bool backwards, bool idle)
    {
        if (backwards) direction = Reversed(direction);
        int move;
        switch (direction)
        {
            case AniType.LeftDown: Flip(false); move = 0; break;
            case AniType.LeftUp: Flip(true); move = 1; break;
            case AniType.RightDown: Flip(true); move = 0; break;
            case AniType.RightUp: Flip(false); move = 1; break;
            default: animator?.SetInteger(MoveParameter, 0); return;
        }
        animator?.SetInteger(MoveParameter, idle ? move + 2 : move);
    }

    void Flip(bool flipped)
    {
        if (spRender is not null) spRender.flipX = flipped;
    }

    /// <summary>Walking a segment backwards turns its direction round.</summary>
    public static AniType Reversed(AniType direction) => direction switch
    {
        AniType.LeftDown => AniType.RightUp,
        AniType.RightUp => AniType.LeftDown,
        AniType.LeftUp => AniType.RightDown,
        AniType.RightDown => AniType.LeftUp,
        _ => direction,
    };
}
