namespace Tarn.Engine.Tweening;

/// <summary>A tween event without arguments (start, update, completion, kill, a sequence's callback).</summary>
public delegate void TweenCallback();

/// <summary>A tween event with an argument (the waypoint index of a path tween).</summary>
public delegate void TweenCallback<in T>(T value);

/// <summary>Reads the value a tween animates.</summary>
public delegate T TweenGetter<out T>();

/// <summary>Writes the value a tween animates.</summary>
public delegate void TweenSetter<in T>(T value);
