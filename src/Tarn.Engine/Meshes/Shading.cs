namespace Tarn.Engine.Meshes;

/// <summary>How lit materials are shaded: whether a material's shader name makes it unlit.</summary>
public static class Shading
{
    /// <summary>Materials whose shader name starts with this are drawn without light (colour and texture only).</summary>
    public const string UnlitShaderPrefix = "Unlit";

    public static bool IsUnlit(Material material) => material.shaderName.StartsWith(UnlitShaderPrefix, StringComparison.Ordinal);
}
