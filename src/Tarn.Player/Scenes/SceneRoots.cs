using Tarn.Engine;
using Tarn.Player.Storage;

namespace Tarn.Player.Scenes;

/// <summary>The objects the first scene always has, handed to its content.</summary>
/// <param name="Canvas">"UICanvas": the screen-space canvas the UI root and the update screen attach to.</param>
/// <param name="EventSystem">The UI event system that turns pointer input into UI events.</param>
/// <param name="MainCamera">"Main Camera".</param>
/// <param name="Directories">The player's folders, for packaged resources.</param>
public sealed record SceneRoots(GameObject Canvas, GameObject EventSystem, GameObject MainCamera, PlayerDirectories Directories);
