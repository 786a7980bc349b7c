using System.Numerics;

namespace Tarn.Engine.Meshes;

/// <summary>
/// A directional light shining along its object's forward axis. Lit materials take the first active one; the
/// ambient colour lights what faces away.
/// </summary>
public sealed class Light : Component
{
    /// <summary>Colour of the light.</summary>
    public Color color = Color.White;

    /// <summary>Brightness multiplier of the light.</summary>
    public float intensity = 1f;

    /// <summary>The colour every lit surface gets regardless of the light's direction.</summary>
    public Color ambientColor = new(0.25f, 0.25f, 0.3f, 1f);

    /// <summary>World direction the light travels in.</summary>
    public Vector3 direction => transform.TransformDirection(Vector3.UnitZ);

    protected internal override void OnEnable() => MeshRenderSystem.Of(gameObject.World).AddLight(this);

    protected internal override void OnDisable() => MeshRenderSystem.Of(gameObject.World).RemoveLight(this);
}
