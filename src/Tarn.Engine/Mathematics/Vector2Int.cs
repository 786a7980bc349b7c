using System.Numerics;

namespace Tarn.Engine;

/// <summary>A 2D vector of 32-bit integers: grid steps, cell coordinates.</summary>
public readonly record struct Vector2Int(int x, int y)
{
    public static Vector2Int zero => default;

    public static implicit operator Vector2(Vector2Int v) => new(v.x, v.y);

    public static Vector2Int operator +(Vector2Int a, Vector2Int b) => new(a.x + b.x, a.y + b.y);

    public override string ToString() => $"({x}, {y})";
}
