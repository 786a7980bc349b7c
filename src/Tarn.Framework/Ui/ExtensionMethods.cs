using System.Numerics;
using Tarn.Engine;

/// <summary>Helpers on scene objects; visibility here is scale, so a hidden object stays active and keeps its per-frame work.</summary>
public static class ExtensionMethods
{
    /// <summary>World position at the origin, no local rotation, local scale one.</summary>
    public static void ResetTransformation(this Transform trans)
    {
        ArgumentNullException.ThrowIfNull(trans);
        trans.position = Vector3.Zero;
        trans.localRotation = Quaternion.Identity;
        trans.localScale = Vector3.One;
    }

    /// <summary>Activates the object when it is not active itself, then shows it at scale one or hides it at scale zero.</summary>
    public static void SetVisible(this GameObject obj, bool isVisible)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (!obj.activeSelf) obj.SetActive(true);
        obj.transform.localScale = isVisible ? Vector3.One : Vector3.Zero;
    }

    /// <summary>False only when the local scale is zero (within a squared distance of 1e-10).</summary>
    public static bool IsVisible(this GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return Vector3.DistanceSquared(obj.transform.localScale, Vector3.Zero) >= 1e-10f;
    }
}
