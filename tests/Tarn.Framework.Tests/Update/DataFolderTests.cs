/*
 * Plants real links, files and folders on the disk and checks what DataFolder and StagedUpdate do
 * with them. The constructor makes two sibling folders: `data`, which the code under test may
 * change, and `outside`, which it must leave alone. A test typically lists `outside`, runs the
 * operation on paths below `data`, and compares the listing again. xUnit builds a new instance for
 * each test, so the constructor and Dispose give each one its own folders. The process must be
 * allowed to create symbolic links.
 */
namespace Tarn.Framework.Tests.Update;

/// <summary>
/// The update's writes, moves and deletes stay inside the data folder whatever links and leftovers the disk holds:
/// a link is removed as itself, never followed, and what stands in a file's or a folder's way makes way.
/// </summary>
public sealed class DataFolderTests : IDisposable
{
    readonly Tarn.Testing.TemporaryFolder temp = new();
    readonly string data;
    readonly string outside;

    public DataFolderTests()
    {
        data = temp["data"];
        outside = temp["outside"];
        Directory.CreateDirectory(data);
        Directory.CreateDirectory(outside);
        // The text differs from the "inside" and "staged" that tests write later, so a write that
        // followed a link here would show.
        File.WriteAllText(Path.Combine(outside, "click.wav"), "outside");
    }

    /// <summary>
    /// Sorted because the file system promises no order. The listing holds paths only, so an
    /// overwritten file would not show in it; tests that write through a possible link also read
    /// click.wav back.
    /// </summary>
    string[] OutsideFiles() => [.. Directory.EnumerateFileSystemEntries(outside, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)];

    public enum Obstacle { None, LinkedFolder, LinkedFile, DanglingLink, FolderAtFile, FileAtFolder }

    /// <summary>
    /// Puts one thing in the way of `Linux/audio/click.wav`. `None` matches no case, which leaves
    /// `Linux` empty and `audio` missing.
    /// </summary>
    void Place(Obstacle obstacle)
    {
        var audio = Path.Combine(data, "Linux", "audio");
        Directory.CreateDirectory(Path.Combine(data, "Linux"));
        switch (obstacle)
        {
            // Through this link the target path leads to an existing file, the outside click.wav,
            // so HasPlainFile would wrongly find one if it followed links.
            case Obstacle.LinkedFolder: Directory.CreateSymbolicLink(audio, outside); break;
            case Obstacle.LinkedFile:
                Directory.CreateDirectory(audio);
                File.CreateSymbolicLink(Path.Combine(audio, "click.wav"), Path.Combine(outside, "click.wav"));
                break;
            // The link's target does not exist, so the link has to be noticed as an entry of its
            // own; a check of the target alone would see nothing there.
            case Obstacle.DanglingLink: File.CreateSymbolicLink(audio, Path.Combine(outside, "nothing")); break;
            // The inner folder keeps `click.wav` from being empty, so clearing it takes a
            // recursive delete.
            case Obstacle.FolderAtFile: Directory.CreateDirectory(Path.Combine(audio, "click.wav", "inner")); break;
            case Obstacle.FileAtFolder: File.WriteAllText(audio, "a file where the folder goes"); break;
        }
    }

    [Theory]
    [InlineData(Obstacle.None, null)]
    [InlineData(Obstacle.LinkedFolder, "Linux/audio is a link")]
    [InlineData(Obstacle.LinkedFile, "Linux/audio/click.wav is a link")]
    [InlineData(Obstacle.DanglingLink, "Linux/audio is a link")]
    [InlineData(Obstacle.FolderAtFile, "Linux/audio/click.wav is a folder where a file belongs")]
    [InlineData(Obstacle.FileAtFolder, "Linux/audio is a file where a folder belongs")]
    public void WhatStandsInAFilesWay_IsNamed_ThenClearedInsideTheFolderOnly(Obstacle obstacle, string? named)
    {
        Place(obstacle);
        var before = OutsideFiles();
        var folder = new DataFolder(data);
        var target = Path.Combine(data, "Linux", "audio", "click.wav");

        // The obstacle is named by its path relative to the data folder, with forward slashes. It
        // may be a parent of the target: a linked `audio` is reported rather than the file below
        // it.
        Assert.Equal(named, folder.Obstacle(target));
        Assert.False(folder.HasPlainFile(target));
        // ClearWay returns one entry for each thing removed. It must also leave the parent folder
        // in place, because WriteAllText creates no folders and nothing else here makes `audio`.
        Assert.Equal(named is null ? 0 : 1, folder.ClearWay(target).Count);
        File.WriteAllText(target, "inside");

        Assert.True(folder.HasPlainFile(target));
        Assert.Null(folder.Obstacle(target));
        Assert.Equal(before, OutsideFiles());
        Assert.Equal("outside", File.ReadAllText(Path.Combine(outside, "click.wav")));
    }

    [Fact]
    public void DeletingAFolderReachedThroughALink_RemovesTheLinkOnly()
    {
        // As a staging folder linked elsewhere: the clean-up must not empty the folder it points to.
        Directory.CreateSymbolicLink(Path.Combine(data, "Staging"), outside);
        var before = OutsideFiles();
        var folder = new DataFolder(data);

        // The path runs through the link: `Staging/Linux` would be `outside/Linux`, which does not
        // exist. Delete still has to remove the `Staging` link it meets on the way.
        folder.Delete(Path.Combine(data, "Staging", "Linux"));
        Assert.False(Path.Exists(Path.Combine(data, "Staging")));
        Assert.Equal(before, OutsideFiles());

        Directory.CreateDirectory(Path.Combine(data, "Linux"));
        // Now the link lies below the folder being deleted, so the recursion must take `set` as an
        // entry and not descend into it.
        Directory.CreateSymbolicLink(Path.Combine(data, "Linux", "set"), outside);
        folder.Delete(Path.Combine(data, "Linux"));
        Assert.False(Directory.Exists(Path.Combine(data, "Linux")));
        Assert.Equal(before, OutsideFiles());
    }

    [Fact]
    public void LinksAnywhereBelowTheInstalledFolder_AreRemoved_AndNothingElse()
    {
        var live = Path.Combine(data, "Linux");
        Directory.CreateDirectory(Path.Combine(live, "ui", "deep"));
        File.WriteAllText(Path.Combine(live, "ui", "kept.kessel"), "kept");
        // One folder link and one file link at different depths, beside a plain file and a plain
        // folder that must survive.
        Directory.CreateSymbolicLink(Path.Combine(live, "ui", "deep", "linked"), outside);
        File.CreateSymbolicLink(Path.Combine(live, "audio.kessel"), Path.Combine(outside, "click.wav"));
        var before = OutsideFiles();
        var folder = new DataFolder(data);

        // The result is sorted before comparing, so the order in which links are found is not part
        // of the contract.
        Assert.Equal(["Linux/audio.kessel", "Linux/ui/deep/linked"], folder.RemoveLinksBelow(live).Order(StringComparer.Ordinal));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(live, "ui", "kept.kessel")));
        Assert.True(Directory.Exists(Path.Combine(live, "ui", "deep")));
        Assert.Equal(before, OutsideFiles());

        // The installed folder itself linked elsewhere: the link goes, the folder it points to stays whole.
        Directory.Delete(live, recursive: true);
        Directory.CreateSymbolicLink(live, outside);
        // The folder passed in is checked as well as its contents. It is not made again
        // afterwards, so a caller that needs it must create it.
        Assert.Equal(["Linux"], folder.RemoveLinksBelow(live));
        Assert.False(Path.Exists(live));
        Assert.Equal(before, OutsideFiles());
    }

    [Fact]
    public void StagingAFile_WhoseTemporaryNameIsALinkOutside_WritesInsideOnly()
    {
        // The staged copy is written through "<name>.tmp" and then moved: a link there must not take the bytes outside.
        var staging = new StagedUpdate(Path.Combine(data, "Linux") + "/", Path.Combine(data, "Staging", "Linux") + "/");
        // This local hides the `temp` field. The link has to be in place before Stage runs, so its
        // parent folder is made by hand.
        var temp = Tarn.Engine.Platform.AtomicFile.TempPathFor(staging.StagedFile("audio/click.wav"));
        Directory.CreateDirectory(Path.GetDirectoryName(temp)!);
        File.CreateSymbolicLink(temp, Path.Combine(outside, "click.wav"));
        var before = OutsideFiles();

        staging.Stage("audio/click.wav", "staged"u8);

        Assert.Equal("staged", File.ReadAllText(staging.StagedFile("audio/click.wav")));
        // Reading the right text is not enough: moving a link into place would leave the staged
        // file a link, and reading it would follow the link.
        Assert.Null(new FileInfo(staging.StagedFile("audio/click.wav")).LinkTarget);
        Assert.Equal("outside", File.ReadAllText(Path.Combine(outside, "click.wav")));
        Assert.Equal(before, OutsideFiles());
    }

    [Theory]
    [InlineData("../outside/click.wav")]
    [InlineData("a/../../outside/click.wav")]
    [InlineData("/etc/passwd")]
    [InlineData(".")]
    [InlineData("a/")]
    public void NamesThatAreNotPlainPaths_AreRefused(string name)
    {
        // Names are judged by their form, not by where they end up. From `data/Linux`,
        // `../outside/click.wav` resolves to `data/outside/click.wav`, still inside the data
        // folder, and is refused all the same.
        var folder = new DataFolder(data);
        Assert.Throws<ArgumentException>(() => folder.PathOf(Path.Combine(data, "Linux"), name));
    }

    [Fact]
    public void TheCommonFolder_OfTheLiveAndStagingFolders_IsTheDataFolder()
    {
        // The two folders lie at different depths: `data/Linux/` and `data/Staging/Linux/` share
        // only `data/`, and Root keeps the closing separator.
        var folder = DataFolder.Around(Path.Combine(data, "Linux") + "/", Path.Combine(data, "Staging", "Linux") + "/");
        Assert.Equal(Path.GetFullPath(data) + Path.DirectorySeparatorChar, folder.Root);
    }

    public void Dispose() => temp.Dispose();
}
