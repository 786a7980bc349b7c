/*
 * Checks how ABResInfo turns the text of a bundle list into rows, and how VersionInfo reads a
 * version record from JSON. A list is a header of the form `version|data`, then one row to a line,
 * with three or five fields split by `|`. The tests write such text inline and look at the parsed
 * rows, or at the FormatException the constructor throws, which leaves the caller no half-read
 * list. The VersionInfo tests parse first and then call NormaliseResURL, which rewrites ResURL on
 * the same object.
 */
namespace Tarn.Framework.Tests.Update;

public sealed class BundleListTests
{
    const string Md5A = "0123456789abcdef0123456789abcdef";

    [Theory]
    [InlineData(true, true, 5)]
    [InlineData(false, false, 0)]
    public void ThreeFieldRows_TakeTheReadersLocationAndVersion(bool flag, bool expectedStreaming, int expectedVersion)
    {
        // A three-field row carries no location or version, so the reader's flag fills both: true
        // gives streaming and the header's version 5, false gives version 0 although the header
        // still says 5.
        var list = new ABResInfo($"5|release\nui/a.kessel|{Md5A}|10\n", flag);
        var row = Assert.Single(list.dicFileInfo.Values);
        Assert.Equal((5, "release"), (list.Version, list.VersionData));
        Assert.Equal(("ui/a.kessel", Md5A, 10UL, expectedStreaming, expectedVersion), (row.File, row.MD5, row.Size, row.isStreaming, row.Version));
    }

    [Fact]
    public void FiveFieldRows_KeepTheirOwnLocationAndVersion_AndRoundTrip()
    {
        // The line ends are mixed on purpose: the first row ends in `\r\n` and the last has none.
        // The flag is also read in either case, `False` or `true`.
        var text = $"3|v\nConfig|{Md5A}|7|False|7\r\nui/b.kessel|{Md5A}|8|true|2";
        var list = new ABResInfo(text, isStreaming: true);
        Assert.Equal(["Config", "ui/b.kessel"], list.dicFileInfo.Keys);
        var config = list.dicFileInfo["Config"];
        // The row's own fields win over the reader's `true` and the header's 3, so Config stays
        // non-streaming at version 7.
        Assert.False(config.isStreaming);
        Assert.Equal(7, config.Version);
        Assert.True(list.dicFileInfo["ui/b.kessel"].isStreaming);
        Assert.Equal($"Config|{Md5A}|7|False|7", config.GetFileString());
    }

    [Fact]
    public void ATrailingLineBreak_ParsesTheSame()
    {
        var a = new ABResInfo($"1|x\nf|{Md5A}|1", false);
        var b = new ABResInfo($"1|x\nf|{Md5A}|1\n", false);
        Assert.Equal(a.dicFileInfo.Keys, b.dicFileInfo.Keys);
    }

    /// <summary>
    /// Each text breaks one rule: no header, a header version that is not a number, a negative
    /// size, a flag that is no boolean, a row version that is no number, and a repeated name. The
    /// reason is matched as a fragment of the message, so rewording a message can fail these cases.
    /// </summary>
    [Theory]
    [InlineData("", "header")]
    [InlineData("x|y", "header")]
    [InlineData("1|v\nf|m|-1", "size")]
    [InlineData("1|v\nf|m|1|maybe|2", "location flag")]
    [InlineData("1|v\nf|m|1|True|z", "version")]
    [InlineData("1|v\nf|m|1\nf|m|2", "listed twice")]
    public void MalformedLists_FailWithTheReason(string text, string reason)
    {
        var error = Assert.Throws<FormatException>(() => new ABResInfo(text, false));
        Assert.Contains(reason, error.Message);
    }

    /// <summary>
    /// Beyond absolute paths, `..`, backslashes, colons, control characters and empty or `.`
    /// segments, three names are refused because the update needs them itself: the list and its
    /// `.sig`, whatever their case, and names ending in `.tmp`, through which staged copies are
    /// written.
    /// </summary>
    [Theory]
    [InlineData("/etc/passwd")]
    [InlineData("../outside.kessel")]
    [InlineData("ui/../../x")]
    [InlineData("ui\\x.kessel")]
    [InlineData("C:x.kessel")]
    [InlineData("file.kessel:stream")]
    [InlineData("bad\u0001name")]
    [InlineData(".")]
    [InlineData("audio/./click.wav")]
    [InlineData("audio//click.wav")]
    [InlineData("audio/")]
    [InlineData("ABFiles.txt")]
    [InlineData("abfiles.TXT.sig")]
    [InlineData("audio/click.wav.tmp")]
    public void RowsThatCannotBePlainPathsInsideTheFolder_RejectTheWholeList(string name)
    {
        var error = Assert.Throws<FormatException>(() => new ABResInfo($"1|v\nok.kessel|{Md5A}|1\n{name}|{Md5A}|1", false));
        Assert.Contains("line 3", error.Message);
        Assert.Contains($"\"{name}\"", error.Message);
    }

    /// <summary>
    /// Names that differ only by case would be one file on a case-insensitive disk, and a path
    /// cannot be both file and folder. The third case swaps the order and the case, so the clash
    /// must be found whichever row comes first.
    /// </summary>
    [Theory]
    [InlineData("ui/Hero.kessel", "ui/hero.kessel", "differ only by case")]
    [InlineData("audio", "audio/click.wav", "needs it as a folder")]
    [InlineData("audio/click.wav", "Audio", "needs it as a folder")]
    public void RowsThatCannotLieSideBySide_RejectTheWholeList(string first, string second, string reason)
    {
        var error = Assert.Throws<FormatException>(() => new ABResInfo($"1|v\n{first}|{Md5A}|1\n{second}|{Md5A}|1", false));
        Assert.Contains(reason, error.Message);
        Assert.Contains($"\"{first}\"", error.Message);
    }

    [Fact]
    public void NestedFoldersAndDottedNames_AreFine()
    {
        // Dots are refused only as whole `.` or `..` segments, so `.hidden` and `a..b` pass, and
        // two files may share a folder.
        var list = new ABResInfo($"1|v\naudio/sfx/click.wav|{Md5A}|1\naudio/sfx/pop.wav|{Md5A}|1\n.hidden/a..b|{Md5A}|1\nLinux|{Md5A}|1", false);
        Assert.Equal(4, list.dicFileInfo.Count);
    }

    [Fact]
    public void VersionInfo_ReadsStrictlyAndNormalisesTheContentAddress()
    {
        // The unknown `Extra` is ignored, the three closing slashes shrink to one, and the absent
        // LoginUrl stays null.
        var info = VersionInfo.Parse("""{"Platform":"Linux","AppVersion":"1.0.9","ResVersion":3,"IsForcedUpdate":true,"ResURL":"http://h/c///","Extra":1}""")!;
        Assert.Equal(("Linux", "1.0.9", 3, true), (info.Platform, info.AppVersion, info.ResVersion, info.IsForcedUpdate));
        info.NormaliseResURL();
        Assert.Equal("http://h/c/", info.ResURL);
        Assert.Null(VersionInfo.Parse("null"));
        Assert.Null(info.LoginUrl);

        // A number in quotes is not converted, and Parse refuses an array even of one record;
        // ParseArray is the method that takes both forms.
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => VersionInfo.Parse("""{"ResVersion":"3"}"""));
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => VersionInfo.Parse("""[{"ResVersion":3}]"""));
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => VersionInfo.Parse("<html>"));
        Assert.Throws<InvalidDataException>(() => new VersionInfo().NormaliseResURL());
    }

    /// <summary>
    /// The address resolves as a relative URI: the last segment, `Version`, and its query drop away
    /// first. So `content` lands beside it, `/assets/` starts at the host's root, `../shared/`
    /// climbs from `/game/v1/` to `/game/shared/`, and an absolute address replaces the base. The
    /// result ends in exactly one slash.
    /// </summary>
    [Theory]
    [InlineData("", "http://cdn.test/game/Version?v=1&pf=Linux", "http://cdn.test/game/")]
    [InlineData("content", "http://cdn.test/game/Version?v=1", "http://cdn.test/game/content/")]
    [InlineData("content/Linux//", "http://cdn.test/game/Version", "http://cdn.test/game/content/Linux/")]
    [InlineData("/assets/", "https://cdn.test/game/Version?v=1", "https://cdn.test/assets/")]
    [InlineData("../shared/", "http://cdn.test/game/v1/Version", "http://cdn.test/game/shared/")]
    [InlineData("https://other.test/c", "http://cdn.test/game/Version", "https://other.test/c/")]
    public void VersionInfo_ARelativeContentAddress_IsResolvedAgainstTheVersionAddress(string resUrl, string versionAddress, string expected)
    {
        // A Version file on a static server cannot know the address it is served from; the client resolves it.
        var info = new VersionInfo { ResURL = resUrl };
        info.NormaliseResURL(versionAddress);
        Assert.Equal(expected, info.ResURL);
    }

    [Fact]
    public void VersionInfo_ArrayFormAcceptsOneRecordToo()
    {
        // A null entry in the array is dropped, so callers need not check the elements.
        Assert.Equal(["A", "B"], VersionInfo.ParseArray("""[{"Platform":"A"},null,{"Platform":"B"}]""").Select(v => v.Platform));
        Assert.Equal("A", Assert.Single(VersionInfo.ParseArray("""{"Platform":"A"}""")).Platform);
    }
}
