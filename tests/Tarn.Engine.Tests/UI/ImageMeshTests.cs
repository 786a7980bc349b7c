/*
 * Checks the triangles an Image builds for its filled and sliced types: vertex counts, positions
 * and texture coordinates. The shape tests set the image's properties, rebuild it directly and
 * read the mesh, without stepping the scene. NewImage puts the pivot at the lower left, so a
 * position reads as a distance from that corner. The mesh effect test steps the scene instead, to
 * see when a rebuild happens and whether edited vertices reach the draw list.
 */
using System.Numerics;
using Tarn.Engine.UI;

namespace Tarn.Engine.Tests.UI;

public class ImageMeshTests
{
    static Image NewImage(UiTestScene scene, Vector2 size, Sprite? sprite = null)
    {
        var image = scene.Add<Image>("Image", Vector2.Zero, size);
        image.rectTransform.pivot = Vector2.Zero; // local rectangle from (0, 0) to size
        image.sprite = sprite;
        return image;
    }

    static Vector2[] Positions(Image image)
    {
        image.Rebuild();
        return image.Mesh.Vertices.ToArray().Select(v => new Vector2(v.position.X, v.position.Y)).ToArray();
    }

    [Theory]
    [InlineData(0, 0f, 30f)]   // from the left
    [InlineData(1, 70f, 100f)] // from the right
    public void HorizontalFill_ShortensTheQuadFromItsOrigin(int origin, float xMin, float xMax)
    {
        using var scene = new UiTestScene();
        var image = NewImage(scene, new Vector2(100, 40));
        image.type = Image.Type.Filled;
        image.fillMethod = Image.FillMethod.Horizontal;
        image.fillOrigin = origin;
        image.fillAmount = 0.3f;
        var p = Positions(image);
        Assert.Equal(6, p.Length);
        Assert.Equal(xMin, p.Min(v => v.X), 3);
        Assert.Equal(xMax, p.Max(v => v.X), 3);
        Assert.Equal(0f, p.Min(v => v.Y), 3);
        Assert.Equal(40f, p.Max(v => v.Y), 3);
    }

    [Fact]
    public void Fill_UsesTheSpriteTextureCoordinatesInProportion()
    {
        using var scene = new UiTestScene();
        var texture = new Texture2D(200, 100);
        // The sprite is the right half of a 200 wide texture, so u runs from 0.5 to 1; a vertical
        // fill of 0.25 leaves u whole and cuts v at a quarter of the height.
        var sprite = Sprite.Create(texture, new Rect(100, 0, 100, 100), new Vector2(0.5f, 0.5f));
        var image = NewImage(scene, new Vector2(100, 100), sprite);
        image.type = Image.Type.Filled;
        image.fillMethod = Image.FillMethod.Vertical;
        image.fillAmount = 0.25f;
        image.Rebuild();
        var uvs = image.Mesh.Vertices.ToArray().Select(v => v.uv0).ToArray();
        Assert.Equal(0.5f, uvs.Min(u => u.X), 4);
        Assert.Equal(1f, uvs.Max(u => u.X), 4);
        Assert.Equal(0.25f, uvs.Max(u => u.Y), 4);
    }

    [Theory]
    // method, origin, amount, clockwise, triangles, a point that must be a vertex
    [InlineData(Image.FillMethod.Radial90, 0, 1f, true, 2, 100f, 100f)]
    [InlineData(Image.FillMethod.Radial90, 0, 0.5f, true, 1, 100f, 100f)]    // half of 90° reaches the far corner
    [InlineData(Image.FillMethod.Radial90, 0, 0.25f, true, 1, 41.421f, 100f)] // 67.5° from the bottom edge: tan(22.5°)
    [InlineData(Image.FillMethod.Radial180, 0, 0.5f, true, 2, 50f, 100f)]     // up to straight above the bottom middle
    [InlineData(Image.FillMethod.Radial360, 0, 1f, true, 5, 50f, 0f)]         // starts and ends at the bottom middle
    [InlineData(Image.FillMethod.Radial360, 0, 0.5f, true, 3, 50f, 100f)]     // clockwise from the bottom, past the left side, to the top
    [InlineData(Image.FillMethod.Radial360, 0, 0.25f, false, 2, 100f, 50f)]   // counter-clockwise to the right side
    public void RadialFill_FanVertexCountsAndPositions(Image.FillMethod method, int origin, float amount, bool clockwise, int triangles, float x, float y)
    {
        using var scene = new UiTestScene();
        var image = NewImage(scene, new Vector2(100, 100));
        image.type = Image.Type.Filled;
        image.fillMethod = method;
        image.fillOrigin = origin;
        image.fillClockwise = clockwise;
        image.fillAmount = amount;
        var p = Positions(image);
        // The fan joins the centre of the sweep to points on the outline: the start, the corners
        // passed and the end, so there is one triangle fewer than outline points. Half of
        // Radial360 clockwise visits (50, 0), (0, 0), (0, 100) and (50, 100), giving 3 triangles;
        // a full turn has 6 points and 5 triangles. Triangles share no vertices, hence 3 for each.
        Assert.Equal(triangles * 3, p.Length);
        Assert.Contains(p, v => MathF.Abs(v.X - x) < 0.01f && MathF.Abs(v.Y - y) < 0.01f);
        Assert.All(p, v => Assert.InRange(v.X, -0.001f, 100.001f));
        Assert.All(p, v => Assert.InRange(v.Y, -0.001f, 100.001f));
    }

    [Fact]
    public void RadialFill_HalfAreaIsHalfTheRectangle()
    {
        using var scene = new UiTestScene();
        var image = NewImage(scene, new Vector2(200, 100));
        image.type = Image.Type.Filled;
        image.fillMethod = Image.FillMethod.Radial360;
        image.fillAmount = 0.5f;
        var p = Positions(image);
        var area = 0f;
        // Half the cross product of two edges is a triangle's area, and the absolute value makes
        // the winding irrelevant. The expected sum is 200 * 100 / 2 = 10000.
        for (var i = 0; i < p.Length; i += 3)
            area += MathF.Abs((p[i + 1].X - p[i].X) * (p[i + 2].Y - p[i].Y) - (p[i + 2].X - p[i].X) * (p[i + 1].Y - p[i].Y)) / 2;
        Assert.Equal(10000f, area, 1);
    }

    [Fact]
    public void ZeroFill_HasNoVertices()
    {
        using var scene = new UiTestScene();
        var image = NewImage(scene, new Vector2(100, 100));
        image.type = Image.Type.Filled;
        image.fillAmount = 0f;
        Assert.Empty(Positions(image));
    }

    [Fact]
    public void Sliced_KeepsCornersAtBorderSize_AndStretchesTheMiddle()
    {
        using var scene = new UiTestScene();
        var texture = new Texture2D(64, 64);
        // The border is given as left, bottom, right, top. Corners keep these sizes in the mesh,
        // so the cuts fall at x = 10 and 300 - 14 = 286, and at y = 12 and 200 - 16 = 184; in the
        // texture the right cut is at (64 - 14) / 64.
        var sprite = Sprite.Create(texture, new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f), 100f, new Vector4(10, 12, 14, 16));
        var image = NewImage(scene, new Vector2(300, 200), sprite);
        image.type = Image.Type.Sliced;
        image.Rebuild();
        var v = image.Mesh.Vertices.ToArray();
        Assert.Equal(9 * 6, v.Length);
        // Distinct compares floats exactly, so finding just four values also proves that
        // neighbouring patches meet without a gap.
        var xs = v.Select(p => p.position.X).Distinct().Order().ToArray();
        var ys = v.Select(p => p.position.Y).Distinct().Order().ToArray();
        Assert.Equal([0f, 10f, 286f, 300f], xs);
        Assert.Equal([0f, 12f, 184f, 200f], ys);
        var us = v.Select(p => p.uv0.X).Distinct().Order().ToArray();
        Assert.Equal([0f, 10f / 64, 50f / 64, 1f], us);

        image.fillCenter = false;
        image.Rebuild();
        Assert.Equal(8 * 6, image.Mesh.currentVertCount);
    }

    [Fact]
    public void Sliced_BordersWiderThanTheRectangleShrinkInProportion()
    {
        using var scene = new UiTestScene();
        // The left and right borders ask for 40 of 20 units, so both are halved, to 15 and 5. The
        // middle column has no width left, and three distinct x values remain instead of four.
        var sprite = Sprite.Create(new Texture2D(64, 64), new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f), 100f, new Vector4(30, 10, 10, 10));
        var image = NewImage(scene, new Vector2(20, 100), sprite);
        image.type = Image.Type.Sliced;
        image.Rebuild();
        var xs = image.Mesh.Vertices.ToArray().Select(p => p.position.X).Distinct().Order().ToArray();
        Assert.Equal([0f, 15f, 20f], xs); // 30:10 of 20 units; the inner edges meet at 15
    }

    [Fact]
    public void MeshEffect_ReceivesTheBuiltVertices_AndItsEditsAreDrawn()
    {
        using var scene = new UiTestScene();
        // The position comes out as (0, 0), the middle of the canvas. The bar spans -50 to 50 in
        // local x, and in the draw list its centre is at y = 960, the line that parts top from
        // bottom vertices below.
        var image = scene.Add<Image>("Bar", new Vector2(540, 960) - new Vector2(540, 960), new Vector2(100, 10));
        image.color = new Color(1, 0, 0, 1);
        var effect = image.gameObject.AddComponent<RecordingGradient>();
        scene.Step();

        Assert.Equal(1, effect.Calls);
        Assert.Equal(6, effect.SeenPositions.Length);
        Assert.All(effect.SeenColors, c => Assert.Equal(new Color32(255, 0, 0, 255), c));
        Assert.Equal(-50f, effect.SeenPositions.Min(p => p.X), 3);
        // The edited colours reach the draw list: top vertices white, bottom vertices black.
        var verts = scene.DrawList.Vertices;
        foreach (var v in verts)
            Assert.Equal(v.Position.Y > 960 ? new Color32(255, 255, 255, 255) : new Color32(0, 0, 0, 255), v.Color);

        scene.Step();
        Assert.Equal(1, effect.Calls); // nothing changed, no rebuild
        // A colour change alone must rebuild the mesh, which calls the modifier a second time.
        image.color = Color.Blue;
        scene.Step();
        Assert.Equal(2, effect.Calls);
    }

    sealed class RecordingGradient : Component, IMeshModifier
    {
        public int Calls;
        public Vector3[] SeenPositions = [];
        public Color32[] SeenColors = [];

        /// <summary>
        /// Records the incoming vertices, then recolours them. Writing to the elements of verts
        /// changes the mesh itself, while the ToArray copies keep the colours as they came in. Max
        /// throws on an empty sequence, so the mesh must have vertices; the exact comparison with
        /// max works because max is one of the values compared.
        /// </summary>
        public void ModifyMesh(UIMesh mesh)
        {
            Calls++;
            var verts = mesh.Vertices;
            SeenPositions = verts.ToArray().Select(v => v.position).ToArray();
            SeenColors = verts.ToArray().Select(v => v.color).ToArray();
            var max = SeenPositions.Max(p => p.Y);
            for (var i = 0; i < verts.Length; i++)
                verts[i].color = verts[i].position.Y == max ? new Color32(255, 255, 255, 255) : new Color32(0, 0, 0, 255);
        }
    }
}
