namespace Tarn.Engine.Meshes;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws and a mesh collider may hit.</summary>
public sealed class MeshFilter : Component
{
    /// <summary>The mesh the object's mesh renderer draws.</summary>
    public Mesh? sharedMesh;

    public Mesh? mesh { get => sharedMesh; set => sharedMesh = value; }
}
