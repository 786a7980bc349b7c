using System.Numerics;
using Tarn.Engine;

/// <summary>Spins its object about the vertical axis at <see cref="DegreesPerSecond"/> degrees per second of game time.</summary>
public class Rotate : Component
{
    internal const float DegreesPerSecond = 100f;

    /// <summary>The current world rotation in Euler degrees, taken on the first frame.</summary>
    public Vector3 angle;

    protected override void Start() => angle = transform.eulerAngles;

    protected override void Update()
    {
        angle.Y += GameTime.deltaTime * DegreesPerSecond;
        transform.eulerAngles = angle;
    }
}
