/*
 * Adds the gallery, script and tour switches to the player's own command line and turns a parsed
 * line into a DevelopmentOptions record. The constructor creates the options, hangs checks on them
 * and on the root command, and has to run before the line is parsed, because the parser knows only
 * options that were added. Read then looks the values up through the same option objects, so it
 * needs a result parsed by the command the constructor was given. Conflicting options become parse
 * errors with a message, not exceptions.
 */
using System.CommandLine;
using Tarn.Player.Cli;
using Tarn.Player.Scenes.Gallery;

namespace Tarn.Player.Dev;

/// <summary>
/// The development options of a program that runs the player (the development host): the gallery, input scripts and
/// the guided tour, added to the player's command line with the checks that tie them to its options.
/// </summary>
public sealed class DevelopmentCommand
{
    /// <summary>The gallery page that is a scene of its own rather than a page of the paged gallery.</summary>
    public const string MapPage = "map";

    /// <summary>The option with which a tour's restart of the program continues the walk.</summary>
    public const string TourContinueOption = "--tour-continue";

    readonly Option<bool> gallery;
    readonly Option<bool> gallery3D;
    readonly Option<string?> galleryPage;
    readonly Option<string?> inputScript;
    readonly Option<string?> tour;
    /// <summary>
    /// Null stands for a new tour; a number marks a walk already under way, which also lifts the
    /// empty-folder check made for new tours.
    /// </summary>
    readonly Option<int?> tourContinue;

    /// <summary>Adds the development options to <paramref name="player"/>'s root command.</summary>
    public DevelopmentCommand(PlayerCommand player)
    {
        ArgumentNullException.ThrowIfNull(player);
        gallery = new Option<bool>("--gallery") { Description = "Show the gallery of UI primitives instead of booting the game." };
        gallery3D = new Option<bool>("--gallery-3d") { Description = "Show the gallery's 3D scene (globe, light map, a model to turn) instead of booting the game." };
        galleryPage = new Option<string?>("--gallery-page")
        {
            Description = "Show the gallery from one page: ui (the UI primitives), pointer, texts, effects, tree (the arrow keys and the page bar page on), or map (the map view and walkers).",
        };
        // The allowed names come from the list GalleryContent itself searches, so a page name
        // added there is accepted here too. The map page is appended because
        // DevelopmentOptions.FirstSceneContent picks it out before GalleryContent is asked.
        CommandLineErrors.AcceptOnly(galleryPage, [.. GalleryContent.PageNames, MapPage]);
        inputScript = new Option<string?>("--input-script") { Description = "Window only: play this file of input steps (tap, drag, pinch, wheel, wait, shot) into the window." };
        inputScript.Validators.Add(result =>
        {
            // Null means the option was not given, and that passes; only a named file has to
            // exist.
            var path = result.GetValueOrDefault<string?>();
            if (path is not null && !File.Exists(path)) result.AddError($"--input-script: no file '{path}'.");
        });
        tour = new Option<string?>("--tour")
        {
            Description = "Play the guided tour of the game with synthetic input, saving a numbered screenshot of each milestone into this folder (none with --headless); exits 0 only when every milestone passed. It runs on fresh data and cache folders of its own (removed when it passes) unless --data-dir (which must be empty) or --cache-dir name them.",
        };
        tourContinue = CommandLineErrors.WholeNumber(TourContinueOption, "Internal: the tour's walk goes on after the game restarted, this many milestones in.");
        // Hidden leaves the option out of the help, but the parser still accepts it when the tour
        // restarts the program.
        tourContinue.Hidden = true;

        // The predicate and the text in the next statement name the same two options; change them
        // together.
        player.TakesOtherScreenshots = result => result.GetValue(tour) is not null || result.GetValue(inputScript) is not null;
        player.OtherScreenshotOptions = "--tour or --input-script";
        var root = player.Root;
        foreach (var option in new Option[] { gallery, gallery3D, galleryPage, inputScript, tour, tourContinue }) root.Add(option);
        root.Validators.Add(result =>
        {
            if (result.GetValue(player.Headless) && result.GetValue(inputScript) is not null)
                result.AddError("--input-script plays into the window; it cannot be used with --headless.");
            if (result.GetValue(tour) is not null && (result.GetValue(gallery) || result.GetValue(player.Screenshot) is not null))
                result.AddError("--tour plays the game and takes its own screenshots: it cannot be used with --gallery or --screenshot.");
            if (result.GetValue(tourContinue) is not null && result.GetValue(tour) is null)
                result.AddError($"{TourContinueOption} continues a --tour.");
            // Only the first process of a tour is checked. A continued one gets the same
            // --data-dir, by then filled by the walk's earlier part, and would be refused. A
            // folder that does not exist yet passes, and Any stops at the first entry found.
            if (result.GetValue(tour) is not null && result.GetValue(tourContinue) is null && result.GetValue(player.DataDirectory) is { } data
                && Directory.Exists(data) && Directory.EnumerateFileSystemEntries(data).Any())
                result.AddError($"--tour starts from a data folder no run has used, and '{data}' is not empty: leave --data-dir out (the tour then makes fresh folders of its own) or give an empty folder.");
            if (result.GetValue(tour) is not null && result.GetValue(inputScript) is not null)
                result.AddError("--tour drives the window itself; it cannot be combined with --input-script.");
        });
    }

    /// <summary>The development options as parsed.</summary>
    public DevelopmentOptions Read(ParseResult parse)
    {
        ArgumentNullException.ThrowIfNull(parse);
        // Naming a page is enough to ask for the gallery: "--gallery-page map" alone gives Gallery
        // true and GalleryPage "map", from which FirstSceneContent picks the map scene.
        return new DevelopmentOptions
        {
            Gallery = parse.GetValue(gallery) || parse.GetValue(galleryPage) is not null,
            GalleryPage = parse.GetValue(galleryPage),
            Gallery3D = parse.GetValue(gallery3D),
            InputScript = parse.GetValue(inputScript),
            TourDirectory = parse.GetValue(tour),
            TourContinuedAfter = parse.GetValue(tourContinue),
        };
    }
}
