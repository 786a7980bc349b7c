using Tarn.Player.Scenes;
using Tarn.Player.Scenes.Gallery;

namespace Tarn.Player.Dev;

/// <summary>What the user asked the development host for on top of the player's options: a gallery, a script, a tour.</summary>
public sealed record DevelopmentOptions
{
    /// <summary>Show the gallery of UI primitives instead of booting the game.</summary>
    public bool Gallery { get; init; }

    /// <summary>Show the gallery's 3D scene instead of booting the game.</summary>
    public bool Gallery3D { get; init; }

    /// <summary>
    /// The gallery page to show: "ui" (the UI primitives), "pointer", "texts", "effects" or "tree" (the paged gallery
    /// from that page), or "map" (the map view and walkers); implies the gallery.
    /// </summary>
    public string? GalleryPage { get; init; }

    /// <summary>Window only: a file of input steps played into the window (taps, drags, pinches, screenshots).</summary>
    public string? InputScript { get; init; }

    /// <summary>Play the guided tour in the window, saving its milestone screenshots into this folder.</summary>
    public string? TourDirectory { get; init; }

    /// <summary>
    /// The tour goes on after the game restarted itself, that many milestones into the walk (set by the tour's own
    /// restart of the program, not by hand).
    /// </summary>
    public int? TourContinuedAfter { get; init; }

    /// <summary>The scene shown in place of the game's boot; none boots the game.</summary>
    public IFirstSceneContent? FirstSceneContent() =>
        Gallery3D ? new Scene3DContent()
        : Gallery ? GalleryPage == DevelopmentCommand.MapPage ? new MapGalleryPage() : new GalleryContent(GalleryPage)
        : null;
}
