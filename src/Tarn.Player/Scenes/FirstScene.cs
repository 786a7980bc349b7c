using Tarn.Engine;
using Tarn.Player.Storage;

namespace Tarn.Player.Scenes;

/// <summary>
/// The scene the player starts with: the main camera, the "UICanvas" and the event system, then its content
/// (the gallery of UI primitives for now).
/// </summary>
public sealed class FirstScene(IFirstSceneContent content, PlayerDirectories directories) : ISceneSource
{
    public const string CanvasName = "UICanvas";
    public const string EventSystemName = "EventSystem";
    public const string MainCameraName = "Main Camera";

    public string SceneName => content.SceneName;

    public void Populate(Scene scene)
    {
        var camera = new GameObject(MainCameraName);
        var canvas = new GameObject(CanvasName, withRectTransform: true);
        var eventSystem = new GameObject(EventSystemName);
        content.Populate(new SceneRoots(canvas, eventSystem, camera, directories));
    }
}
