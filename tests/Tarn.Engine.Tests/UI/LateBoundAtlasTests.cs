/*
 * Checks what happens when a template names a sprite in an atlas that is not loaded: showing the
 * image raises atlasRequested, and the handler may answer later or at once. The first test holds
 * the answer back for some frames, then draws from the delivered page; the second answers with an
 * atlas that lacks the sprite. Both subscribe to a static event, so each removes its handler in a
 * finally block, lest it answer requests of later tests.
 */
using System.Numerics;
using Tarn.Engine.UI;

namespace Tarn.Engine.Tests.UI;

public sealed class LateBoundAtlasTests
{
    const string IconJson = """
        {
          "name": "Icon",
          "rectTransform": { "sizeDelta": { "x": 64, "y": 64 } },
          "components": [ { "type": "Image", "fields": { "sprite": { "atlas": "Icons", "name": "Sword" } } } ]
        }
        """;

    [Fact]
    public void ASpriteOfAnAtlasNotLoaded_AsksForTheAtlasWhenShown_AndDrawsOnceItArrives()
    {
        using var scene = new UiTestScene();
        var requests = new List<(string Tag, Action<SpriteAtlas> Answer)>();
        void Listen(string tag, Action<SpriteAtlas> answer) => requests.Add((tag, answer));
        SpriteAtlasManager.atlasRequested += Listen;
        try
        {
            var icon = ObjectTemplate.Parse(IconJson, "Icon").Instantiate(scene.CanvasObject.transform);
            var image = icon.GetComponent<Image>()!;
            Assert.True(image.sprite!.IsWaitingForAtlas);

            // Three frames pass unanswered, yet the atlas is asked for once.
            scene.Step(3);
            var request = Assert.Single(requests);
            Assert.Equal("Icons", request.Tag);
            Assert.Equal(0, scene.DrawList.VertexCount);

            var page = new Texture2D(128, 128, "Icons page");
            request.Answer(new SpriteAtlas("Icons", [Sprite.Create(page, new Rect(64, 0, 64, 64), new Vector2(0.5f, 0.5f), name: "Sword")]));
            scene.Step();

            Assert.False(image.sprite.IsWaitingForAtlas);
            var batch = Assert.Single(scene.DrawList.Batches.ToArray());
            Assert.Same(page, batch.Texture);
            // The sprite starts at x = 64 on a 128 wide page, so its smallest u is 0.5.
            Assert.Equal(0.5f, scene.DrawList.Vertices.ToArray().Min(v => v.UV.X), 4);
            Assert.Single(requests);
            // Even after the sprite has arrived, the saved template refers to its atlas by name.
            Assert.Contains("\"atlas\": \"Icons\"", ObjectTemplate.ToJson(icon));
        }
        finally
        {
            SpriteAtlasManager.atlasRequested -= Listen;
        }
    }

    [Fact]
    public void AnAtlasWithoutTheSprite_IsReported_AndTheImageStaysEmpty()
    {
        using var scene = new UiTestScene();
        // Answers from within the event itself, with an empty atlas that bears the requested tag.
        void Answer(string tag, Action<SpriteAtlas> answer) => answer(new SpriteAtlas(tag, []));
        SpriteAtlasManager.atlasRequested += Answer;
        try
        {
            ObjectTemplate.Parse(IconJson, "Icon").Instantiate(scene.CanvasObject.transform);
            scene.Step(2);
            Assert.Equal(0, scene.DrawList.VertexCount);
            Assert.True(scene.Log.Contains("Sprite 'Sword': atlas 'Icons' has no sprite of that name."));
        }
        finally
        {
            SpriteAtlasManager.atlasRequested -= Answer;
        }
    }
}
