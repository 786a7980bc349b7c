using System.Numerics;
using Tarn.Engine;

namespace Tarn.Player.Scenes.Gallery;

/// <summary>Where the 3D scene page puts everything, shared with the tests that read its screenshots.</summary>
public static class Scene3DLayout
{
    public const float FieldOfView = 70f;

    /// <summary>Where the camera starts; the globe moves it to its start position over the first second.</summary>
    public static readonly Vector3 CameraFrom = new(0, 7f, -16f);

    /// <summary>Where the globe moves the camera (its fixed start position).</summary>
    public static readonly Vector3 CameraTo = new(0, 4.04f, -8.67f);

    public static readonly Vector3 GlobeCentre = Vector3.Zero;
    public const float GlobeRadius = 1.8f;

    /// <summary>Markers sit on the globe at these angles (degrees about the vertical axis from the camera's side) and this height.</summary>
    public static readonly float[] MarkerAngles = [0f, 10f, -40f, 50f, 180f];
    public const float MarkerHeight = 0.7f;
    public const float MarkerRadius = 0.16f;

    public static readonly Vector3 SpinnerPosition = new(-1.5f, 3.1f, 0.5f);
    public static readonly Vector3 FlagPosition = new(1.5f, 3.1f, 0.5f);

    /// <summary>The cube that turns under a drag, and its edge.</summary>
    public static readonly Vector3 ModelPosition = new(0, -1.6f, -3.4f);
    public const float ModelSize = 1.1f;

    public const float FloorHeight = -2.6f;
    public const float FloorSize = 16f;

    /// <summary>Radius of the baked shadow under the globe on the floor (world units).</summary>
    public const float ShadowRadius = 2.6f;

    /// <summary>A second camera of higher depth showing the globe from the side in a corner of the screen (viewport fractions).</summary>
    public static readonly Rect InsetViewport = new(0.6f, 0.8f, 0.36f, 0.11f);
    public static readonly Vector3 InsetCameraPosition = new(7f, 1.5f, 0f);
    public static readonly Color InsetBackground = new(0.25f, 0.12f, 0.3f, 1f);

    public static readonly Color32 OceanColour = new(40, 96, 180, 255);
    public static readonly Color32 LandColour = new(70, 150, 70, 255);
    public static readonly Color32 MarkerColour = new(235, 40, 40, 255);
    public static readonly Color32 FloorColour = new(220, 214, 200, 255);
    public static readonly Color Background = new(0.08f, 0.09f, 0.14f, 1f);

    /// <summary>Whether the globe shows a marker: within 15° of the camera's side.</summary>
    public static bool MarkerShown(int index) => MathF.Abs(MarkerAngles[index]) < 15f;

    /// <summary>The world position of a marker's centre.</summary>
    public static Vector3 MarkerPosition(int index)
    {
        var a = MarkerAngles[index] * MathF.PI / 180f;
        var flat = MathF.Sqrt(GlobeRadius * GlobeRadius - MarkerHeight * MarkerHeight);
        return GlobeCentre + new Vector3(flat * MathF.Sin(a), MarkerHeight, -flat * MathF.Cos(a));
    }
}
