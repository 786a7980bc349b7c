/*
 * Exercises the scene helper components: turning, facing a target, and applying saved light maps
 * to prefab instances, scenes and renderers. The light map components act when their object
 * becomes active, so the helpers build an object inactive, fill in its fields and only then
 * activate it. Results are read from the static LightmapSettings, which the tests share, so a test
 * that depends on its contents assigns its own array first. Frame-driven components are checked
 * after Step has advanced the game.
 */
using System.Numerics;
using Tarn.Engine;
using Tarn.Engine.Meshes;
using Tarn.Engine.Rendering;

namespace Tarn.Framework.Tests.Map;

public class SceneHelperTests : FrameworkTest
{
    [Fact]
    public void Rotate_TurnsAboutTheVerticalAxisAtAHundredDegreesPerSecondOfGameTime()
    {
        // The start angles differ from zero so the result shows that the turn adds to the object's
        // own orientation: 20 + 100 × 0.5 = 70 about Y.
        var go = new GameObject("Spinner");
        go.transform.eulerAngles = new Vector3(10, 20, 0);
        var rotate = go.AddComponent<Rotate>();
        World.Time.TimeScale = 0.5f;
        Step(60);
        // One second of real time at half speed is half a second of game time: 50 degrees.
        Assert.Equal(70, rotate.angle.Y, 2);
        // X keeps its starting 10, so only the vertical angle is advanced.
        Assert.Equal(10, rotate.angle.X, 3);
        Assert.Equal(new Vector3(10, 70, 0), go.transform.eulerAngles, new Tolerance(0.01f));
    }

    [Fact]
    public void LookAtCamera_FacesItsTargetOrTheMainCamera()
    {
        var cameraObject = new GameObject("Main Camera");
        cameraObject.transform.position = new Vector3(0, 0, -10);
        cameraObject.AddComponent<Camera>().isMainCamera = true;
        var other = new GameObject("Other").transform;
        other.position = new Vector3(10, 0, 0);

        // The flag is set while the object is inactive, so it is already in place when the
        // component first runs.
        var atMain = new GameObject("At main");
        atMain.SetActive(false);
        atMain.AddComponent<LookAtCamera>().IsLootAtMain = true;
        atMain.SetActive(true);
        // This one is active before its target is assigned, so the target has to be picked up
        // during the step.
        var atOther = new GameObject("At other").AddComponent<LookAtCamera>();
        atOther.target = other;
        Step();

        // Both objects sit at the origin, so forward (+Z) must turn to -Z for the camera at z =
        // -10, and to +X for the target at x = 10.
        Assert.Equal(-Vector3.UnitZ, atMain.transform.TransformDirection(Vector3.UnitZ), new Tolerance(1e-4f));
        Assert.Equal(Vector3.UnitX, atOther.transform.TransformDirection(Vector3.UnitZ), new Tolerance(1e-4f));
        // Follows a moving target every frame.
        other.position = new Vector3(0, 0, 10);
        Step();
        Assert.Equal(Vector3.UnitZ, atOther.transform.TransformDirection(Vector3.UnitZ), new Tolerance(1e-4f));
    }

    static Texture2D Map(string name) => new(1, 1, name);

    /// <summary>
    /// Builds an inactive template with two renderers whose indices, 0 and 1, count within the
    /// template's own two light maps. Instances start inactive too, so a test decides when each one
    /// adds its maps to the scene.
    /// </summary>
    static PrefabLightmapData Template()
    {
        var root = new GameObject("Lit template");
        root.SetActive(false);
        var a = new GameObject("a").AddComponent<MeshRenderer>();
        var b = new GameObject("b").AddComponent<MeshRenderer>();
        a.transform.SetParent(root.transform);
        b.transform.SetParent(root.transform);
        var data = root.AddComponent<PrefabLightmapData>();
        data.m_Lightmaps = [Map("t0"), Map("t1")];
        data.m_RendererInfo =
        [
            new PrefabLightmapData.RendererInfo { renderer = a, lightmapIndex = 0, lightmapOffsetScale = new Vector4(0.5f, 0.5f, 0, 0) },
            new PrefabLightmapData.RendererInfo { renderer = b, lightmapIndex = 1, lightmapOffsetScale = new Vector4(0.5f, 0.5f, 0.5f, 0) },
        ];
        return data;
    }

    [Fact]
    public void PrefabLightmapData_EachInstanceAppendsItsOwnCopiesOfTheTemplatesLightMaps()
    {
        // Three records already exist, so an instance's indices must be shifted by the count found
        // at its activation: 3 for the first, then 5 for the second.
        LightmapSettings.lightmaps = [new LightmapData { lightmapColor = Map("s0") }, new LightmapData(), new LightmapData()];
        var template = Template();

        var first = Instantiation.Instantiate(template.gameObject);
        first.SetActive(true);
        Assert.Equal(5, LightmapSettings.lightmaps.Length);
        var second = Instantiation.Instantiate(template.gameObject);
        second.SetActive(true);
        var maps = LightmapSettings.lightmaps;
        // 3 + 2 + 2: the template stays inactive and adds nothing itself.
        Assert.Equal(7, maps.Length);

        Assert.Equal("s0", maps[0].lightmapColor!.name);
        Assert.Equal(["t0", "t1", "t0", "t1"], maps.Skip(3).Select(m => m.lightmapColor!.name));
        Assert.All(maps.Skip(3), m => Assert.Null(m.lightmapDir));
        Assert.Equal([3, 4], first.GetComponentsInChildren<MeshRenderer>().Select(r => r.lightmapIndex));
        // The second instance's 0 and 1 become 5 and 6. Its scale and offset pass through
        // unshifted, as the next assertion shows for renderer b.
        Assert.Equal([5, 6], second.GetComponentsInChildren<MeshRenderer>().Select(r => r.lightmapIndex));
        Assert.Equal(new Vector4(0.5f, 0.5f, 0.5f, 0), second.GetComponentsInChildren<MeshRenderer>()[1].lightmapScaleOffset);
    }

    [Fact]
    public void PrefabLightmapData_WithoutRendererRecords_LeavesTheSceneAlone()
    {
        LightmapSettings.lightmaps = [new LightmapData()];
        var go = new GameObject("Empty");
        go.SetActive(false);
        // m_RendererInfo is left unset, and that alone must stop the append even though there is a
        // map to add.
        go.AddComponent<PrefabLightmapData>().m_Lightmaps = [Map("unused")];
        go.SetActive(true);
        Assert.Single(LightmapSettings.lightmaps);
    }

    /// <summary>
    /// Activates the component only after both arrays and the mode are set, because activation is
    /// what loads them into LightmapSettings.
    /// </summary>
    static SceneLightMapSetting SceneSetting(Texture2D?[]? far, Texture2D?[]? near, LightmapsMode mode)
    {
        var go = new GameObject("Lightmaps");
        go.SetActive(false);
        var setting = go.AddComponent<SceneLightMapSetting>();
        setting.lightmapFar = far;
        setting.lightmapNear = near;
        setting.mode = mode;
        go.SetActive(true);
        return setting;
    }

    [Fact]
    public void SceneLightMapSetting_LoadsAsManyRecordsAsTheLongerArray()
    {
        LightmapSettings.lightmaps = [new LightmapData()];
        // The record count is max(3, 2) = 3, and the third record has no direction map. The record
        // that was there before is replaced, not appended to, otherwise there would be four.
        SceneSetting([Map("c0"), Map("c1"), Map("c2")], [Map("d0"), Map("d1")], LightmapsMode.CombinedDirectional);
        var maps = LightmapSettings.lightmaps;
        Assert.Equal(["c0", "c1", "c2"], maps.Select(m => m.lightmapColor!.name));
        Assert.Equal(["d0", "d1", null], maps.Select(m => m.lightmapDir?.name));
        Assert.Equal(LightmapsMode.CombinedDirectional, LightmapSettings.lightmapsMode);
    }

    [Fact]
    public void SceneLightMapSetting_WithNothingSaved_ChangesOnlyTheMode()
    {
        // The array is kept in a variable so that Assert.Same can tell an untouched array from an
        // equal rebuilt one. A null array and an empty one both count as nothing saved.
        var kept = new LightmapData[] { new() { lightmapColor = Map("kept") } };
        LightmapSettings.lightmaps = kept;
        SceneSetting(null, [], LightmapsMode.CombinedDirectional);
        Assert.Same(kept, LightmapSettings.lightmaps);
        Assert.Equal(LightmapsMode.CombinedDirectional, LightmapSettings.lightmapsMode);
    }

    [Fact]
    public void SaveSettings_RecordsTheScenesLightMapsAndEveryActiveRendererSetting_LoadPutsThemBack()
    {
        LightmapSettings.lightmaps = [new LightmapData { lightmapColor = Map("c0"), lightmapDir = Map("d0") }, new LightmapData { lightmapColor = Map("c1") }];
        // With null arrays, activation leaves the two records above in place for SaveSettings to
        // read.
        var scene = SceneSetting(null, null, LightmapsMode.NonDirectional);
        var renderer = new GameObject("Lit").AddComponent<MeshRenderer>();
        var setting = renderer.gameObject.AddComponent<RendererLightMapSetting>();
        // Created at run time, the setting loads its (default) values into the renderer.
        Assert.Equal(0, renderer.lightmapIndex);
        // Changed after the setting has loaded, so the setting can only learn these values through
        // the save below.
        renderer.lightmapIndex = 1;
        renderer.lightmapScaleOffset = new Vector4(1, 2, 3, 4);
        var bare = new GameObject("No renderer").AddComponent<RendererLightMapSetting>();
        // 7 is a marker: a save that wrote to a setting without a renderer would overwrite it.
        bare.lightmapIndex = 7;

        // One call on the scene component also updates the renderer's setting, which is not asked
        // to save by itself.
        scene.SaveSettings();
        Assert.Equal(["c0", "c1"], scene.lightmapFar!.Select(t => t!.name));
        Assert.Equal(["d0", null], scene.lightmapNear!.Select(t => t?.name));
        Assert.Equal(1, setting.lightmapIndex);
        Assert.Equal(new Vector4(1, 2, 3, 4), setting.lightmapScaleOffset);
        // Without a renderer there is nothing to save or load.
        Assert.Equal(7, bare.lightmapIndex);
        bare.LoadSettings();

        // Clears the live state first, so the records and index checked below can only come from
        // what was saved.
        LightmapSettings.lightmaps = [];
        renderer.lightmapIndex = -1;
        scene.LoadSettings();
        setting.LoadSettings();
        Assert.Equal(2, LightmapSettings.lightmaps.Length);
        Assert.Equal(1, renderer.lightmapIndex);
        Assert.Equal(new Vector4(1, 2, 3, 4), renderer.lightmapScaleOffset);
    }

    [Fact]
    public void IsLightMapGo_OnlyForAnExistingObjectWithARenderer()
    {
        var lit = new GameObject("Lit");
        lit.AddComponent<MeshRenderer>();
        Assert.True(RendererLightMapSetting.IsLightMapGo(lit));
        Assert.False(RendererLightMapSetting.IsLightMapGo(new GameObject("Plain")));
        Assert.False(RendererLightMapSetting.IsLightMapGo(null));
        // The variable still holds a reference after this, so a plain null check would not be
        // enough to return false.
        EngineObject.DestroyImmediate(lit);
        Assert.False(RendererLightMapSetting.IsLightMapGo(lit));
    }
}

/// <summary>
/// Lets the assertions accept float rounding in vectors: two are equal when the distance between
/// them is at most the tolerance, the limit included.
/// </summary>
internal sealed class Tolerance(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

    /// <summary>
    /// Vectors that compare equal must share a hash, and nearly equal ones would hash differently
    /// by value, so the hash is constant.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
