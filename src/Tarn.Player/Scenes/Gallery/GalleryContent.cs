namespace Tarn.Player.Scenes.Gallery;

/// <summary>A scene that shows every UI primitive, to look at and to test the window against.</summary>
public sealed class GalleryContent : IFirstSceneContent
{
    public string SceneName => "Gallery";

    public void Populate(SceneRoots roots) => roots.Canvas.AddComponent<DrawListTestPattern>();
}
