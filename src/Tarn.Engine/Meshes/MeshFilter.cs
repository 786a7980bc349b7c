namespace Tarn.Engine.Meshes;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws and a mesh collider may hit.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? sharedMesh;

    public Mesh? mesh { get => sharedMesh; set => sharedMesh = value; }
}
