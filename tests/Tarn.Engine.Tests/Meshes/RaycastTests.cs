/*
 * Checks ray casts against sphere, box and mesh colliders: which one is hit, in what order and how
 * far away. The tests place, turn or deactivate objects and cast at once without stepping a frame,
 * so the casts must see the current transforms and active states. The alias is needed because
 * Physics is the name of both a namespace and the class in it.
 */
using System.Numerics;
using Tarn.Engine.Meshes;
using Tarn.Engine.Physics;
using Tarn.Engine.Tests.UI;
using PhysicsCasts = Tarn.Engine.Physics.Physics;

namespace Tarn.Engine.Tests.Meshes;

public sealed class RaycastTests
{
    static T Shape<T>(string name, Vector3 position, float scale = 1) where T : Collider, new()
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.transform.localScale = new Vector3(scale);
        return go.AddComponent<T>();
    }

    [Fact]
    public void Raycast_FindsTheNearestOfSphereBoxAndMesh_WithPointNormalAndDistance()
    {
        using var scene = new UiTestScene();
        Shape<SphereCollider>("sphere", new Vector3(0, 0, 10)).radius = 1;
        Shape<BoxCollider>("box", new Vector3(0, 0, 5), scale: 2);
        var meshObject = new GameObject("mesh");
        meshObject.transform.position = new Vector3(0, 0, 20);
        meshObject.AddComponent<MeshFilter>().sharedMesh = PrimitiveMeshes.Cube(1);
        meshObject.AddComponent<MeshCollider>();

        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        Assert.True(PhysicsCasts.Raycast(ray, out var hit));
        Assert.Equal("box", hit.collider.gameObject.name);
        // The unit box scaled by 2 has its near face at z = 5 - 1.
        Assert.Equal(4, hit.distance, 4);
        Assert.Equal(-Vector3.UnitZ, hit.normal);

        var all = PhysicsCasts.RaycastAll(ray);
        Assert.Equal(["box", "sphere", "mesh"], all.Select(h => h.collider.gameObject.name));
        // Box 5 - 1, sphere 10 - 1, mesh 20 - 0.5. The sphere was created before the box, so the
        // order comes from the distance.
        Assert.Equal([4f, 9f, 19.5f], all.Select(h => MathF.Round(h.distance, 3)));

        // Too short, pointing away, passing beside: no hit.
        Assert.False(PhysicsCasts.Raycast(ray, 3.9f));
        Assert.False(PhysicsCasts.Raycast(new Ray(Vector3.Zero, -Vector3.UnitZ)));
        // At x = 3 the ray clears the shapes, which reach no further than x = 1.
        Assert.False(PhysicsCasts.Raycast(new Ray(new Vector3(3, 0, 0), Vector3.UnitZ)));
    }

    [Fact]
    public void Raycast_FollowsTheColliderObjectsTurnAndSkipsInactiveOnes()
    {
        using var scene = new UiTestScene();
        var box = Shape<BoxCollider>("box", new Vector3(0, 0, 5));
        // Lying along x, the box reaches only y = 0.1, so the ray at y = 1.5 passes above it.
        // Turned by 90° about z, it reaches y = 2.
        box.size = new Vector3(4, 0.2f, 0.2f);
        var ray = new Ray(new Vector3(0, 1.5f, 0), Vector3.UnitZ);
        Assert.False(PhysicsCasts.Raycast(ray));
        // Stood up, the long side crosses the ray.
        box.transform.eulerAngles = new Vector3(0, 0, 90);
        Assert.True(PhysicsCasts.Raycast(ray, out var hit));
        // The thin side still faces the ray: 5 - 0.1 = 4.9.
        Assert.Equal(4.9f, hit.distance, 3);
        box.gameObject.SetActive(false);
        Assert.False(PhysicsCasts.Raycast(ray));
    }
}
