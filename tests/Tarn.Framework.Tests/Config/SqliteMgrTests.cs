/*
 * Drives SqliteMgr.Initialize against real files: a test writes a packed source named Config,
 * starts a world, waits for the task and then inspects the database and the digests in KeyValues.
 * Stopping the world and initializing again plays the part of an app restart, since files and
 * stored digests carry over. Whether the database was rebuilt is read from its last-write time,
 * which tests first set to a fixed old date.
 */
using Tarn.Engine.Storage;
using Tarn.Framework.Tests.Update;

namespace Tarn.Framework.Tests.Config;

/// <summary>The configuration database: built from its packed source, reused while unchanged, rebuilt when either side moves.</summary>
public sealed class SqliteMgrTests : UpdateRoadTest
{
    /// <summary>
    /// Two rows, against one in the default source, so the item count shows which source the
    /// database was built from.
    /// </summary>
    static readonly byte[] OtherConfig = TestContentSet.ConfigSource("create table Item (Id integer); insert into Item values (1); insert into Item values (2);");

    string DBPath => Path.Combine(CachePath, "temp");

    void Source(bool packaged, byte[] bytes)
    {
        var folder = packaged ? PackagedPath : PersistentPath;
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "Config"), bytes);
    }

    string? Initialize(bool packaged = true)
    {
        StartWorld();
        // The flag must name the side the source was written to: true for the packaged folder,
        // false for the persistent one.
        Mgr.VersionCheck.IsUseStreamingConfig = packaged;
        // Null is the success result, so unfinished work needs a text of its own.
        string? result = "not finished";
        async CTask Run() => result = await Mgr.Sqlite.Initialize();
        Run().Run();
        Assert.True(RunUntil(() => result != "not finished", 600));
        return result;
    }

    int Items() => Mgr.Sqlite.Connection!.CreateCommand("select count(*) from Item").ExecuteScalar<int>();

    void Restart() => StopWorld();

    [Fact]
    public void FirstStart_BuildsTheFileAndStoresBothDigests_TheSecondReusesIt()
    {
        Source(packaged: true, TestContentSet.DefaultConfig);
        Assert.Null(Initialize());
        Assert.Equal(1, Items());
        // One digest covers the packed source bytes, the other the finished database file, so a
        // change on either side can be noticed.
        Assert.Equal(MD5Utils.MD5ByteFile(TestContentSet.DefaultConfig), KeyValues.GetString(SqliteMgr.CONFIG_SOURCES_MD5));
        Assert.Equal(MD5Utils.MD5File(DBPath), KeyValues.GetString(SqliteMgr.CONFIG_MD5));
        Restart();

        var stamp = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(DBPath, stamp);
        Assert.Null(Initialize());
        // A rebuild would have written the file and moved its time away from the stamp.
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(DBPath));
        Assert.Equal(1, Items());
        // The game's connection refuses writes; an insert would also alter the file behind its
        // stored digest.
        Assert.Throws<SQLiteException>(() => Mgr.Sqlite.Connection!.CreateCommand("insert into Item values (9, 'x')").ExecuteScalar<int>());
    }

    [Theory]
    [InlineData("identical downloaded source", false)]
    [InlineData("different downloaded source", true)]
    [InlineData("edited file", true)]
    [InlineData("file cleared by the system", true)]
    [InlineData("digest forgotten", true)]
    public void ARebuildFollowsAChangeOfEitherSide(string change, bool rebuilt)
    {
        Source(packaged: true, TestContentSet.DefaultConfig);
        Assert.Null(Initialize());
        Restart();
        var stamp = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(DBPath, stamp);

        var packaged = true;
        switch (change)
        {
            // The assignment inside the call does two jobs: it writes to the persistent folder and
            // makes the later Initialize read from there.
            case "identical downloaded source": Source(packaged = false, TestContentSet.DefaultConfig); break;
            case "different downloaded source": Source(packaged = false, OtherConfig); break;
            // Appending moves the write time, so the stamp is set again. Without that, the
            // comparison below would report a rebuild that never happened.
            case "edited file": File.AppendAllText(DBPath, "x"); File.SetLastWriteTimeUtc(DBPath, stamp); break;
            case "file cleared by the system": File.Delete(DBPath); break;
            case "digest forgotten":
                // ConfigHaveUpdate is reached through Mgr, so a world is started for it and
                // stopped again before Initialize starts its own.
                StartWorld();
                Mgr.Sqlite.ConfigHaveUpdate();
                Restart();
                break;
        }
        Assert.Null(Initialize(packaged));
        Assert.Equal(rebuilt, File.GetLastWriteTimeUtc(DBPath) != stamp);
        Assert.Equal(change == "different downloaded source" ? 2 : 1, Items());
    }

    [Fact]
    public void AnEmptySchema_GivesTheConfigError_AndForgetsTheFileDigest()
    {
        Source(packaged: true, TestContentSet.ConfigSource(""));
        var error = Initialize();
        Assert.Equal(VerCheckLang.ConfigInit_Error, error);
        Assert.False(KeyValues.HasKey(SqliteMgr.CONFIG_MD5));
        Assert.NotNull(Mgr.Sqlite.Connection);
    }

    [Fact]
    public void AFileThatIsNoDatabase_GivesTheConfigErrorWithTheReason_AndForgetsTheFileDigest()
    {
        // The garbage is properly compressed, so unpacking works and the failure comes from the
        // content not being a database.
        var garbage = TestContentSet.Bytes(4096, 9);
        Source(packaged: true, ZipUtils.Compress(garbage));
        var error = Initialize();
        Assert.StartsWith(VerCheckLang.ConfigInit_Error + "\n", error, StringComparison.Ordinal);
        // Being longer than the prefix plus its line break means that a reason really follows.
        Assert.True(error!.Length > VerCheckLang.ConfigInit_Error.Length + 1);
        Assert.False(KeyValues.HasKey(SqliteMgr.CONFIG_MD5));
        Assert.True(KeyValues.HasKey(SqliteMgr.CONFIG_SOURCES_MD5));
    }

    [Fact]
    public void AMissingSource_GivesTheConfigError()
    {
        // No source was written, so loading fails. The log names the URL, and no database file is
        // left behind.
        var error = Initialize();
        Assert.Equal(VerCheckLang.ConfigInit_Error, error);
        Assert.Contains(Errors, e => e.EndsWith(" URL:" + AppSetting.StreamingAssetsURL + "Config", StringComparison.Ordinal));
        Assert.False(File.Exists(DBPath));
    }
}
