using Tarn.Engine;
using Tarn.Player.Scenes;
using Tarn.Player.Storage;

namespace Tarn.Player.Boot;

/// <summary>Lays out what the boot needs before the first scene and names the service to update from.</summary>
/// <param name="world">The player's world, with its device and application facts set.</param>
/// <param name="directories">The player's folders, already created.</param>
public delegate IUpdateSource UpdateSourceFactory(World world, PlayerDirectories directories);

/// <summary>
/// The program the player runs in: the player itself, or a host that runs it in its own process (the development
/// host, which builds and serves the sample content first and may show its own scenes or drive the window).
/// </summary>
public sealed record PlayerHost
{
    /// <summary>The player on its own: it updates from --server or from the settings file's services.</summary>
    public static PlayerHost Player { get; } = new();

    /// <summary>How a user starts this program from a clone, for the messages that tell them how to run it.</summary>
    public string RunCommand { get; init; } = "dotnet run --project src/Tarn.Player";

    /// <summary>A program for developing the game: its log shows the game's own lines unless --log-level says otherwise.</summary>
    public bool IsDevelopment { get; init; }

    /// <summary>Prepares the update source before the boot; null takes --server or the settings file.</summary>
    public UpdateSourceFactory? UpdateSource { get; init; }

    /// <summary>What the first scene shows in place of the game's boot (the development host's gallery); none boots the game.</summary>
    public IFirstSceneContent? FirstSceneContent { get; init; }

    /// <summary>Plays the run in place of its user and judges it (an input script, the guided tour); none leaves the window to its user.</summary>
    public IRunDriver? Driver { get; init; }
}
