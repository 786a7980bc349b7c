/*
 * Checks KeyValueStore as a file-backed map of ints, floats and strings. Most tests change a store
 * and then open a second one on the same path, so the values compared come from disk and not from
 * memory. Damaged files and failed writes must end in a logged error and a usable store, not in an
 * exception; LogCapture takes the place of the engine's log sinks to see those errors. The last
 * test reaches the store through a world and the static KeyValues instead.
 */
using System.Text;
using Tarn.Engine.Platform;
using Tarn.Engine.Storage;

namespace Tarn.Engine.Tests.Storage;

public sealed class KeyValueStoreTests : IDisposable
{
    readonly TempFolder folder = new();
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test starts with its own
    /// folder and an empty log.
    /// </summary>
    readonly LogCapture log = new();

    string StorePath => folder.File("store.json");

    /// <summary>
    /// Disposing the capture puts the previous sinks back. They are shared by the whole engine, so
    /// without this later tests would keep logging into this one's memory.
    /// </summary>
    public void Dispose()
    {
        log.Dispose();
        folder.Dispose();
    }

    [Fact]
    public void Save_ThenOpenAgain_KeepsEveryTypedValue()
    {
        var store = KeyValueStore.Open(StorePath);
        store.SetInt("ELangType", 3);
        store.SetInt("min", int.MinValue);
        store.SetFloat("volume", 0.1f);
        // NaN and the infinities have no JSON number form, so a plain number writer would fail on
        // them or lose them.
        store.SetFloat("nan", float.NaN);
        store.SetFloat("inf", float.NegativeInfinity);
        store.SetString("CONFIG_MD5", "d41d8cd98f00b204e9800998ecf8427e");
        store.SetString("greeting", "全部需要\"quoted\"\n");
        store.SetString("empty", "");
        Assert.True(store.Save());

        var reopened = KeyValueStore.Open(StorePath);
        // Two ints, three floats and three strings; a key lost or filed twice would change the 8.
        Assert.Equal(8, reopened.Count);
        Assert.Equal(3, reopened.GetInt("ELangType"));
        Assert.Equal(int.MinValue, reopened.GetInt("min"));
        Assert.Equal(0.1f, reopened.GetFloat("volume"));
        Assert.True(float.IsNaN(reopened.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, reopened.GetFloat("inf"));
        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", reopened.GetString("CONFIG_MD5"));
        Assert.Equal("全部需要\"quoted\"\n", reopened.GetString("greeting"));
        Assert.True(reopened.HasKey("empty"));
        Assert.Equal("", reopened.GetString("empty", "default"));
    }

    [Fact]
    public void Get_MissingKeyOrOtherType_GivesTheDefault()
    {
        var store = KeyValueStore.Open(StorePath);
        store.SetString("text", "5");
        store.SetInt("number", 5);

        // Values are not converted between types: the string "5" is not parsed as an int, and the
        // int 5 is not widened to a float. Both count as missing and give the caller's default.
        Assert.Equal(-1, store.GetInt("absent", -1));
        Assert.Equal(-1, store.GetInt("text", -1));
        Assert.Equal(2.5f, store.GetFloat("number", 2.5f));
        Assert.Equal("none", store.GetString("number", "none"));

        // Setting another type replaces the value under the key.
        store.SetFloat("number", 1.5f);
        // A key holds one type at a time, so the earlier int 5 is gone and GetInt falls back to
        // its own default, 0.
        Assert.Equal(0, store.GetInt("number"));
        Assert.Equal(1.5f, store.GetFloat("number"));
    }

    [Fact]
    public void DeleteKeyAndDeleteAll_ArePersistedBySave_AndUnsavedChangesAreNot()
    {
        var store = KeyValueStore.Open(StorePath);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.SetInt("c", 3);
        store.Save();

        store.DeleteKey("a");
        Assert.False(store.HasKey("a"));
        store.Save();
        // Set after the last Save and left unsaved on purpose; the reopened store must not know
        // it.
        store.SetInt("unsaved", 9);

        var reopened = KeyValueStore.Open(StorePath);
        Assert.False(reopened.HasKey("a"));
        Assert.False(reopened.HasKey("unsaved"));
        Assert.Equal(2, reopened.GetInt("b"));

        reopened.DeleteAll();
        Assert.Equal(0, reopened.Count);
        // An empty store must be written too. If Save skipped it, "b" would come back at the next
        // Open.
        reopened.Save();
        Assert.Equal(0, KeyValueStore.Open(StorePath).Count);
    }

    [Fact]
    public void Open_AfterCrashDuringSave_DropsTheTempFile_AndKeepsThePreviousFile()
    {
        var store = KeyValueStore.Open(StorePath);
        store.SetString("CONFIG_MD5", "good");
        store.Save();
        // Kept as raw bytes so the comparison below also catches an Open that rewrites the file
        // with equal values.
        var goodBytes = File.ReadAllBytes(StorePath);
        // A save that died half-way leaves only its temporary file behind.
        File.WriteAllText(AtomicFile.TempPathFor(StorePath), "{\"strings\":{\"CONFIG_MD5\":\"ha");

        var reopened = KeyValueStore.Open(StorePath);

        Assert.Equal("good", reopened.GetString("CONFIG_MD5"));
        Assert.False(File.Exists(AtomicFile.TempPathFor(StorePath)));
        Assert.Equal(goodBytes, File.ReadAllBytes(StorePath));
        // A leftover temporary file is an expected trace of a crash, so dropping it is not logged
        // as an error.
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Open_WithLeftoverTempAndDamagedFile_ReportsTheFile_AndStartsEmpty()
    {
        // Both files are cut off in the middle, so neither can supply values and Open has nothing
        // to fall back on.
        File.WriteAllText(StorePath, "{\"ints\":{\"ELangType\":");
        File.WriteAllText(AtomicFile.TempPathFor(StorePath), "{\"ints\":{");

        var store = KeyValueStore.Open(StorePath);

        Assert.Equal(0, store.Count);
        var error = Assert.Single(log.Errors);
        Assert.Contains(StorePath, error);
        Assert.False(File.Exists(AtomicFile.TempPathFor(StorePath)));
        // The damaged text survives under the suffix, so starting empty does not destroy what the
        // user had, and the original path is free for the next Save.
        Assert.Equal("{\"ints\":{\"ELangType\":", File.ReadAllText(StorePath + KeyValueStore.DamagedSuffix));

        store.SetInt("ELangType", 1);
        Assert.True(store.Save());
        Assert.Equal(1, KeyValueStore.Open(StorePath).GetInt("ELangType"));
    }

    /// <summary>
    /// Valid JSON is damaged as well when its shape is wrong: a root that is an array, a section
    /// that is not an object, a value of another type, or an unknown section. In ints, 1.5 is not
    /// whole and 99999999999 exceeds int.MaxValue (2147483647).
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"ints\": 5}")]
    [InlineData("{\"ints\": {\"a\": \"x\"}}")]
    [InlineData("{\"ints\": {\"a\": 1.5}}")]
    [InlineData("{\"ints\": {\"a\": 99999999999}}")]
    [InlineData("{\"floats\": {\"a\": true}}")]
    [InlineData("{\"strings\": {\"a\": 1}}")]
    [InlineData("{\"colours\": {}}")]
    public void Open_DamagedFile_IsReportedAndReplacedByAnEmptyStore(string content)
    {
        File.WriteAllBytes(StorePath, Encoding.UTF8.GetBytes(content));

        var store = KeyValueStore.Open(StorePath);

        Assert.Equal(0, store.Count);
        Assert.Contains(log.Errors, e => e.Contains(StorePath) && e.Contains("damaged"));
    }

    /// <summary>
    /// The bytes 0xFF and 0xFE never occur in UTF-8. The file is put together from byte literals
    /// because encoding a string would yield valid UTF-8.
    /// </summary>
    [Fact]
    public void Open_ANameThatIsNotUtf8_IsReportedAsDamaged_InsteadOfFailingTheStart()
    {
        // Found by the hostile-input properties: the JSON parser passes the bytes, decoding the name threw.
        File.WriteAllBytes(StorePath, [.. "{\"strings\": {\""u8, 0xFF, 0xFE, .. "\": \"x\"}}"u8]);

        var store = KeyValueStore.Open(StorePath);

        Assert.Equal(0, store.Count);
        Assert.Contains(log.Errors, e => e.Contains(StorePath) && e.Contains("not valid UTF-8"));
    }

    [Fact]
    public void Save_ThatCannotWrite_ReportsIt_LeavesTheFileAsItWas_AndSucceedsLater()
    {
        var store = KeyValueStore.Open(StorePath);
        store.SetInt("level", 1);
        store.Save();
        var goodBytes = File.ReadAllBytes(StorePath);

        // A folder where the temporary file should go makes the write fail before the file is touched.
        Directory.CreateDirectory(AtomicFile.TempPathFor(StorePath));
        store.SetInt("level", 2);

        Assert.False(store.Save());
        Assert.Contains(log.Errors, e => e.Contains(StorePath));
        Assert.Equal(goodBytes, File.ReadAllBytes(StorePath));
        // A failed Save must leave the change marked as unsaved, or the later Save could take the
        // store for up to date and skip the write.
        Assert.True(store.HasUnsavedChanges);

        Directory.Delete(AtomicFile.TempPathFor(StorePath));
        // Nothing is set again before this call, so the 2 read back is the value the failed Save
        // kept in memory.
        Assert.True(store.Save());
        Assert.Equal(2, KeyValueStore.Open(StorePath).GetInt("level"));
    }

    [Fact]
    public void KeyValues_OfAWorld_LiveInItsWritableFolder_AndAreSavedWhenItQuits()
    {
        using (var world = World.Create())
        {
            // Configure comes before the first use of KeyValues, since the store's file lies in
            // the PersistentDataPath given here.
            AppInfo.Configure(world, new AppInfoOptions { PersistentDataPath = folder.File("data"), TemporaryCachePath = folder.File("cache") });
            KeyValues.SetString("Reporter_msglog", "1");
            world.Quit();
            Assert.Equal(Path.Combine(folder.File("data"), KeyValueStore.DefaultFileName), KeyValueStore.For(world).FilePath);
        }
        Assert.Equal("1", KeyValueStore.Open(Path.Combine(folder.File("data"), KeyValueStore.DefaultFileName)).GetString("Reporter_msglog"));

        // A second world on the same folders must read what the first one saved. It is never told
        // to quit, so its own change can reach the disk through disposal alone.
        using (var world = World.Create())
        {
            AppInfo.Configure(world, new AppInfoOptions { PersistentDataPath = folder.File("data"), TemporaryCachePath = folder.File("cache") });
            Assert.Equal("1", KeyValues.GetString("Reporter_msglog"));
            KeyValues.SetInt("ELangType", 2);
        }
        // Disposing the world saves too.
        Assert.Equal(2, KeyValueStore.Open(Path.Combine(folder.File("data"), KeyValueStore.DefaultFileName)).GetInt("ELangType"));
    }
}
