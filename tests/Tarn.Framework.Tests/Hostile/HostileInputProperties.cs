/*
 * Feeds generated text, names, rows and cells to the bundle list parser, the path resolver, the
 * download comparison, the version and language JSON readers and the configuration cell reader.
 * The generators at the top build on one another: Segment makes SafeName, which with Digest makes
 * Row, and SafeName also seeds the path-like names. In the refusal properties the lambda catches
 * just the exception types the reader may throw, so any other type escapes and fails the sample.
 * The remaining properties compare results, either after a round trip through text or between two
 * calls that must agree.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using CsCheck;

namespace Tarn.Framework.Tests.Hostile;

/// <summary>
/// Hostile input, as properties: whatever the text, each reader gives its value or its own documented error, never
/// another exception. The sample count is CsCheck's (100, or the CsCheck_Iter environment variable).
/// </summary>
public sealed class HostileInputProperties
{
    /// <summary>Text close to a bundle list: its separators, digits, flags, path characters, controls and a few others.</summary>
    static readonly Gen<string> ListLikeText = Gen.OneOf(
        Gen.String[Gen.Char["0123456789|\n\r\t./\\:abcdefABCDEF-+ \0\u001b"], 0, 300],
        Gen.String[Gen.Char["0123456789|\n\r\t./\\:abcdefABCDEF-+ \0\u001b"], 0, 300].Select(s => "1|text\n" + s),
        Gen.String.Select(s => "3|x\n" + s),
        Gen.Int.Select(Gen.String, (v, s) => v.ToString(CultureInfo.InvariantCulture) + "|" + s));

    /// <summary>
    /// One folder or file name of 1 to 12 characters. The filter drops "." and ".." and names
    /// ending in ".tmp", because the round-trip property needs every generated row to be accepted
    /// by the reader.
    /// </summary>
    static readonly Gen<string> Segment = Gen.String[Gen.Char["abcdefghijklmnopqrstuvwxyz0123456789_.-"], 1, 12]
        .Where(s => s != ".." && s != "." && !s.EndsWith(".tmp", StringComparison.Ordinal));

    /// <summary>
    /// One to four segments joined by "/", so there is no leading, trailing or doubled separator.
    /// </summary>
    static readonly Gen<string> SafeName = Segment.Array[1, 4].Select(parts => string.Join('/', parts));

    /// <summary>
    /// Sixteen bytes give 32 hex digits, all in upper case or all in lower case within one digest.
    /// </summary>
    static readonly Gen<string> Digest = Gen.Byte.Array[16].Select(Gen.Bool, (bytes, upper) => upper ? Convert.ToHexString(bytes) : Convert.ToHexStringLower(bytes));

    /// <summary>
    /// Size and Version span their whole types, so negative versions and sizes beyond the range of
    /// a signed long occur too.
    /// </summary>
    static readonly Gen<ABResFile> Row = Gen.Select(SafeName, Digest, Gen.ULong, Gen.Bool, Gen.Int,
        (name, digest, size, streaming, version) => new ABResFile { File = name, MD5 = digest, Size = size, isStreaming = streaming, Version = version });

    [Fact]
    public void TheListParser_ReadsAnyTextOrRefusesItWithAFormatError_AndNeverLetsAnUnsafeNameThrough()
    {
        // A refusal ends the sample as a pass; when the text is accepted, every name that got into
        // the list is examined.
        ListLikeText.Select(Gen.Bool).Sample((text, streaming) =>
        {
            ABResInfo list;
            try
            {
                list = new ABResInfo(text, streaming);
            }
            catch (FormatException)
            {
                return;
            }
            foreach (var name in list.dicFileInfo.Keys)
            {
                Assert.False(name.Length == 0 || name[0] == '/' || name.Contains('\\') || name.Contains(':') || name.Any(char.IsControl), name);
                // Compares whole segments: "a/../b" fails here, while "a..b" is an ordinary name.
                Assert.DoesNotContain("..", name.Split('/'));
            }
        });
    }

    /// <summary>Names close to paths: separators of both kinds, dots, colons, controls, case and the update's own file names.</summary>
    static readonly Gen<string> PathLikeName = Gen.OneOf(
        Gen.String[Gen.Char["./\\:aAbB \0\u001b~"], 0, 16],
        Gen.OneOfConst(".", "..", "./", "a/.", "a/..", "a//b", "/a", "a/", "C:a", "ABFiles.txt", "abfiles.txt.SIG", "a/b.tmp", "~", "...").Array[1, 3]
            .Select(parts => string.Join('/', parts)),
        SafeName.Select(Gen.OneOfConst("/", "//", "/./", "/../", "\\", ":"), Gen.Int[0, 12], (name, insert, at) => name.Insert(Math.Min(at, name.Length), insert)));

    /// <summary>
    /// Holds two readers to one rule: where BundlePath.Problem objects to a name, both the list
    /// parser and DataFolder.PathOf must refuse it, and where it does not, PathOf must return a
    /// path below the live folder.
    /// </summary>
    [Fact]
    public void APathName_IsRefused_OrNamesAPlainFileStrictlyInsideTheFolder_UnchangedByNormalising()
    {
        var root = Path.Combine(Path.GetTempPath(), "tarn-paths");
        var live = Path.Combine(root, "Linux");
        var folder = new DataFolder(root);
        PathLikeName.Sample(name =>
        {
            var listed = true;
            try
            {
                // The header, digest and size are well formed, so a FormatException can only come
                // from the name.
                _ = new ABResInfo($"1|v\n{name}|{new string('0', 32)}|1", false);
            }
            catch (FormatException)
            {
                listed = false;
            }
            if (BundlePath.Problem(name) is not null)
            {
                Assert.False(listed, name);
                Assert.Throws<ArgumentException>(() => folder.PathOf(live, name));
                return;
            }
            // A name that passes (and a line of it that is not a row at all, with "|" in it, never becomes one).
            Assert.True(listed || name.Contains('|', StringComparison.Ordinal), name);
            var path = folder.PathOf(live, name);
            // The separator after the folder name matters: without it a sibling such as "Linux2"
            // would pass as being inside "Linux".
            Assert.StartsWith(live + Path.DirectorySeparatorChar, path, StringComparison.Ordinal);
            // GetRelativePath normalises its arguments, so "a//b" or "a/./b" would come back as
            // "a/b" and differ from the name. The replacement maps the platform's separator back
            // to "/".
            Assert.Equal(name, Path.GetRelativePath(live, path).Replace('\\', '/'));
            Assert.DoesNotContain(name.Split('/'), segment => segment is "" or "." or "..");
        });
    }

    [Fact]
    public void AStoredListWrittenFromRows_ReadsBackAsTheSameRows()
    {
        // Builds a list of the form "version|text" followed by one line per row, then reads it
        // back. The text is alphanumeric, so it cannot contain the separator or a line break.
        Gen.Select(Gen.Int, Gen.String[Gen.Char.AlphaNumeric, 0, 20], Row.Array[0, 12]).Sample((version, text, rows) =>
        {
            // Each row in a folder of its own, so that no name is another's folder.
            var unique = rows.Select((r, i) => new ABResFile { File = $"r{i}/{r.File}", MD5 = r.MD5, Size = r.Size, isStreaming = r.isStreaming, Version = r.Version }).ToArray();
            var written = new StringBuilder().Append(version.ToString(CultureInfo.InvariantCulture)).Append('|').Append(text).Append('\n');
            foreach (var row in unique) written.Append(row.GetFileString()).Append('\n');
            var read = new ABResInfo(written.ToString(), isStreaming: false);
            Assert.Equal(version, read.Version);
            Assert.Equal(text, read.VersionData);
            // Compares the rows as GetFileString writes them, so it covers the fields that method
            // puts out, and the order of the rows as well.
            Assert.Equal(unique.Select(r => r.GetFileString()), read.dicFileInfo.Values.Select(r => r.GetFileString()));
        });
    }

    [Fact]
    public void TheComparison_IgnoresTheCaseOfDigests_AndAlwaysFetchesARowTheStoredListLacks()
    {
        var root = Path.Combine(Path.GetTempPath(), "tarn-compare-" + Guid.NewGuid().ToString("N"));
        // Numbers the sample folders. CsCheck runs samples on several threads, hence the
        // interlocked increment below; a shared folder would let one sample's file decide
        // another's result.
        var samples = 0;
        try
        {
            Gen.Select(Row, Row, Gen.Bool, Gen.Int[0, 5]).Sample((stored, remote, present, remoteVersion) =>
            {
                // Each sample has its own writable folder, holding the stored row's file or not.
                var folder = Path.Combine(root, Interlocked.Increment(ref samples).ToString(CultureInfo.InvariantCulture));
                // Both rows must speak of the same file; the digest, size, streaming flag and
                // version stay independent.
                stored.File = remote.File;
                var path = Path.Combine(folder, stored.File);
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                // The file is empty whatever Size the rows state, so only its presence can matter
                // to the assertions below.
                if (present) File.WriteAllBytes(path, []);
                var asStored = VersionCheckMgr.NeedsDownload(stored, remote, remoteVersion, folder);
                var flipped = new ABResFile { File = stored.File, MD5 = Flip(stored.MD5), Size = stored.Size, isStreaming = stored.isStreaming, Version = stored.Version };
                // Changing the case of every letter in the stored digest must not change the
                // answer, whichever answer it was.
                Assert.Equal(asStored, VersionCheckMgr.NeedsDownload(flipped, remote, remoteVersion, folder));
                // Without a stored row the answer is yes, even when the file already lies in the
                // folder.
                Assert.True(VersionCheckMgr.NeedsDownload(null, remote, remoteVersion, folder));
                // Equal to the remote row in name, size and digest apart from letter case, but
                // with the unrelated streaming flag and version of the stored row.
                var same = new ABResFile { File = remote.File, MD5 = Flip(remote.MD5), Size = remote.Size, isStreaming = stored.isStreaming, Version = stored.Version };
                // For matching content just the file's whereabouts count: a streaming row needs no
                // download, and any other row needs one exactly when its file is missing. The
                // differing versions play no part.
                Assert.Equal(!same.isStreaming && !present, VersionCheckMgr.NeedsDownload(same, remote, remoteVersion, folder));
            });
        }
        finally
        {
            // Runs after all samples have ended, and also when one failed, so no folders stay
            // behind in the temporary directory.
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Swaps the case of each letter and leaves digits alone: "a3F" becomes "A3f".
    /// </summary>
    static string Flip(string digest) => new([.. digest.Select(c => char.IsUpper(c) ? char.ToLowerInvariant(c) : char.ToUpperInvariant(c))]);

    /// <summary>A JSON value of any kind, nested a little.</summary>
    static readonly Gen<string> JsonValue = Gen.Recursive<string>((depth, value) => depth >= 3
        ? Gen.OneOf(Gen.Int.Select(i => i.ToString(CultureInfo.InvariantCulture)), Gen.String.Select(s => JsonSerializer.Serialize(s)),
            Gen.OneOfConst("true", "false", "null", "1e400", "-0", "\"\\ud800\""))
        : Gen.OneOf(
            Gen.Int.Select(i => i.ToString(CultureInfo.InvariantCulture)),
            Gen.String.Select(s => JsonSerializer.Serialize(s)),
            Gen.OneOfConst("true", "false", "null", "1.5", "\"http://127.0.0.1/\""),
            value.Array[0, 4].Select(items => "[" + string.Join(',', items) + "]"),
            Gen.Select(Gen.OneOfConst("Platform", "AppVersion", "ResVersion", "IsForcedUpdate", "IsAPPDownLoad", "ApkState", "ResURL",
                "AppDownloadURL", "AppDownloadMD5", "ServState", "LoginUrl", "resurl", "x"), value).Array[0, 6]
                .Select(pairs => "{" + string.Join(',', pairs.Select(p => JsonSerializer.Serialize(p.Item1) + ":" + p.Item2)) + "}")));

    [Fact]
    public void TheVersionAnswer_IsARecordOrAJsonError_ForAnyBody()
    {
        // Three kinds of body: complete JSON, arbitrary text, and JSON cut off after at most 40
        // characters, which often ends inside a string or an object.
        Gen.OneOf(JsonValue, Gen.String, JsonValue.Select(Gen.Int[0, 40], (json, cut) => json[..Math.Min(cut, json.Length)])).Sample(body =>
        {
            try
            {
                // Parse may return null, for which there is nothing to normalise. Either call may
                // end in one of the two permitted exceptions.
                VersionInfo.Parse(body)?.NormaliseResURL();
            }
            catch (Exception e) when (e is JsonException or InvalidDataException) { }
            try
            {
                // Stricter than the single record above: an InvalidDataException from here fails
                // the sample.
                _ = VersionInfo.ParseArray(body);
            }
            catch (JsonException) { }
        });
    }

    /// <summary>
    /// Target of the cell reader, with seven fields of different types. The test below uses that
    /// count as a literal, so adding or removing a field means changing it there too.
    /// </summary>
    public sealed class Record
    {
        public int Id;
        public float Weight;
        public string? Name;
        public bool Flag;
        public int[]? Costs;
        public List<int[]>? Pairs;
        public long Big;
    }

    /// <summary>
    /// Mixes number-like text, arbitrary text and fixed edge cases, among them an integer of twenty
    /// nines, beyond the range of long, and 1e39, beyond the largest finite float.
    /// </summary>
    static readonly Gen<string> Cell = Gen.OneOf(
        Gen.String[Gen.Char["0123456789-+.eE_;#,|TrueFalse \t"], 0, 24],
        Gen.String,
        Gen.OneOfConst("", "99999999999999999999", "NaN", "-", "1_", "_", ";", "#", "1e39", "True", "false"));

    [Fact]
    public void ConfigurationCells_AreReadOrRefusedWithAFormatError_NeverAnotherException()
    {
        // Zero to nine cells for seven fields, so rows that are too short, exact and too long all
        // occur.
        Cell.Array[0, 9].Sample(cells =>
        {
            try
            {
                _ = ConfigUtils.ToObject<Record>(cells);
            }
            catch (FormatException) { }
            catch (ArgumentException e) when (cells.Length < 7)
            {
                // An ArgumentException is accepted only for a row with fewer than seven cells, and
                // its message has to mention the cells.
                Assert.Contains("cells", e.Message, StringComparison.Ordinal);
            }
        }, threads: 1); // the record reader keeps its field facts in a plain cache: it is read on the main thread only
    }

    [Fact]
    public void TheLanguageTable_IsReadOrRefusedWithAnInvalidDataError()
    {
        // DistinctBy keeps the first pair of each key, so no generated row repeats a property.
        var row = Gen.Select(Gen.OneOfConst("id", "en", "zh_cn", "ko", "other"), JsonValue).Array[0, 5]
            .Select(pairs => "{" + string.Join(',', pairs.DistinctBy(p => p.Item1).Select(p => JsonSerializer.Serialize(p.Item1) + ":" + p.Item2)) + "}");
        Gen.OneOf(row.Array[0, 5].Select(rows => "[" + string.Join(',', rows) + "]"), JsonValue, Gen.String).Sample(json =>
        {
            var table = new Dictionary<string, VerLangConfig>(StringComparer.Ordinal);
            try
            {
                // Malformed JSON has to surface as InvalidDataException as well; a JsonException
                // escaping from Fill fails the sample.
                VerCheckLang.Fill(table, json);
            }
            catch (InvalidDataException) { }
        });
    }
}
