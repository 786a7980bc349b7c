using Tarn.Engine;
using Tarn.Engine.Rendering;
using Tarn.Engine.UI;
using Tarn.Player.Resources;
using Tarn.Player.Storage;

namespace Tarn.Player.Scenes;

/// <summary>The objects every first scene has, handed to its content.</summary>
/// <param name="Canvas">"UICanvas": the screen-space root canvas (with its scaler) the UI attaches to.</param>
/// <param name="EventSystem">The UI event system that turns pointer input into UI events.</param>
/// <param name="MainCamera">"Main Camera", the orthographic camera world renderers draw through.</param>
/// <param name="Fonts">The shipped fonts, the CJK fallback already registered.</param>
/// <param name="Directories">The player's folders, for packaged resources.</param>
public sealed record SceneRoots(Canvas Canvas, EventSystem EventSystem, Camera MainCamera, PlayerFonts Fonts, PlayerDirectories Directories)
{
    public World World => Canvas.gameObject.World;
}
