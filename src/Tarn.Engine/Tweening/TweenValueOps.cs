/*
 * Supplies the arithmetic that Tweener<T> needs for its value type. Each closed tweener type calls
 * For once and keeps the result in a static field, which works because the ops objects hold no
 * state. When a tween begins, Add turns a relative end setting into an end value; Distance
 * measures the span between start and end, and Lerp produces the values in between.
 */
using System.Numerics;

namespace Tarn.Engine.Tweening;

/// <summary>How values of one type are interpolated, added (relative tweens) and measured (speed-based tweens).</summary>
internal interface ITweenValueOps<T>
{
    /// <summary>
    /// No implementation clamps t, so progress beyond 0 to 1 extrapolates: from 0 to 10 at 1.1
    /// gives 11.
    /// </summary>
    T Lerp(T from, T to, float t);
    T Add(T a, T b);
    double Distance(T from, T to);
}

/// <summary>The value types tweens can animate: float, int, 2D and 3D vectors and colours.</summary>
internal static class TweenValueOps
{
    public static ITweenValueOps<T> For<T>()
    {
        object ops = typeof(T) switch
        {
            var t when t == typeof(float) => new FloatOps(),
            var t when t == typeof(int) => new IntOps(),
            var t when t == typeof(Vector2) => new Vector2Ops(),
            var t when t == typeof(Vector3) => new Vector3Ops(),
            var t when t == typeof(Color) => new ColorOps(),
            _ => throw new NotSupportedException($"Tweens cannot animate values of type {typeof(T).Name}."),
        };
        // The switch has already matched T, so this cast holds. An unsupported T throws inside the
        // tweener's static initializer and reaches callers wrapped in a
        // TypeInitializationException.
        return (ITweenValueOps<T>)ops;
    }

    sealed class FloatOps : ITweenValueOps<float>
    {
        public float Lerp(float from, float to, float t) => from + (to - from) * t;
        public float Add(float a, float b) => a + b;
        public double Distance(float from, float to) => Math.Abs((double)to - from);
    }

    sealed class IntOps : ITweenValueOps<int>
    {
        /// <summary>
        /// Subtracting as double keeps a wide int range from overflowing. Midpoints round away from
        /// zero, so 0 to 5 at 0.5 gives 3, not 2.
        /// </summary>
        public int Lerp(int from, int to, float t) => (int)Math.Round(from + ((double)to - from) * t, MidpointRounding.AwayFromZero);
        public int Add(int a, int b) => a + b;
        public double Distance(int from, int to) => Math.Abs((double)to - from);
    }

    sealed class Vector2Ops : ITweenValueOps<Vector2>
    {
        public Vector2 Lerp(Vector2 from, Vector2 to, float t) => from + (to - from) * t;
        public Vector2 Add(Vector2 a, Vector2 b) => a + b;
        public double Distance(Vector2 from, Vector2 to) => Vector2.Distance(from, to);
    }

    sealed class Vector3Ops : ITweenValueOps<Vector3>
    {
        public Vector3 Lerp(Vector3 from, Vector3 to, float t) => from + (to - from) * t;
        public Vector3 Add(Vector3 a, Vector3 b) => a + b;
        public double Distance(Vector3 from, Vector3 to) => Vector3.Distance(from, to);
    }

    sealed class ColorOps : ITweenValueOps<Color>
    {
        public Color Lerp(Color from, Color to, float t) => Color.LerpUnclamped(from, to, t);
        public Color Add(Color a, Color b) => new(a.r + b.r, a.g + b.g, a.b + b.b, a.a + b.a);

        /// <summary>
        /// Euclidean length over four channels, alpha included: (0,0,0,0) to (1,1,1,1) measures 2.
        /// </summary>
        public double Distance(Color from, Color to)
        {
            double dr = to.r - from.r, dg = to.g - from.g, db = to.b - from.b, da = to.a - from.a;
            return Math.Sqrt(dr * dr + dg * dg + db * db + da * da);
        }
    }
}
