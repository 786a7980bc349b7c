/*
 * Checks what a UI frame costs: a frame with nothing changed allocates no managed memory, and a
 * change rebuilds only the graphic it touches. One scene holds 50 sliced images, each the parent
 * of a text carrying a CountingEffect, whose count rises when that text's mesh is rebuilt. The
 * phases share the scene and run in order, so each expected count builds on the phase before.
 */
using System.Numerics;
using Tarn.Engine.Rendering;
using Tarn.Engine.Tests.Text;
using Tarn.Engine.UI;

namespace Tarn.Engine.Tests.UI;

public class RebuildCostTests(SystemFonts fonts) : IClassFixture<SystemFonts>
{
    [Fact]
    public void UnchangedFrame_AllocatesNothing_AndRebuildsOnlyWhatChanged()
    {
        using var scene = new UiTestScene();
        var font = fonts.Latin();
        var texture = new Texture2D(32, 32);
        var sprite = Sprite.Create(texture, new Rect(0, 0, 32, 32), new Vector2(0.5f, 0.5f), 100, new Vector4(4, 4, 4, 4));
        var counters = new List<CountingEffect>();
        for (var i = 0; i < 50; i++)
        {
            var image = scene.Add<Image>("I" + i, new Vector2(0, i * 10), new Vector2(80, 10));
            image.sprite = sprite;
            image.type = Image.Type.Sliced;
            var text = scene.Add<Engine.UI.Text>("T" + i, Vector2.Zero, new Vector2(80, 10), image.transform);
            text.font = font;
            text.text = "Label " + i;
            counters.Add(text.gameObject.AddComponent<CountingEffect>());
        }
        scene.Step(3);
        var system = RenderSystem.Of(scene.World);
        // This extra frame keeps the cost of a first direct call out of the measured span.
        system.OnFrame(scene.World);

        var before = GC.GetAllocatedBytesForCurrentThread();
        system.OnFrame(scene.World);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.All(counters, c => Assert.Equal(1, c.Rebuilds));

        ((Engine.UI.Text)counters[7].GetComponent<Graphic>()!).text = "Changed";
        system.OnFrame(scene.World);
        Assert.Equal(2, counters[7].Rebuilds);
        Assert.Equal(49, counters.Count(c => c.Rebuilds == 1));

        // Moving a parent moves the vertices without rebuilding the meshes.
        var firstVertex = scene.DrawList.Vertices[0].Position;
        // Child 0 is image I0, the parent of text T0. At scale 1, 5 canvas units shift the vertex
        // by 5.
        scene.CanvasObject.transform.GetChild(0).localPosition += new Vector3(5, 0, 0);
        system.OnFrame(scene.World);
        Assert.Equal(firstVertex + new Vector2(5, 0), scene.DrawList.Vertices[0].Position);
        Assert.Equal(1, counters[0].Rebuilds);
    }

    sealed class CountingEffect : Component, IMeshModifier
    {
        public int Rebuilds;
        public void ModifyMesh(UIMesh mesh) => Rebuilds++;
    }
}
