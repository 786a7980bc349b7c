using Tarn.Engine;

namespace Tarn.Player.Devices;

/// <summary>A simulated phone: its screen in pixels and its display cut-outs (screen pixels, origin lower left).</summary>
public sealed record PlayerDevice(string Name, int Width, int Height, IReadOnlyList<Rect> Cutouts);
