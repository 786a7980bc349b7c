using Tarn.Engine.Diagnostics;
using Tarn.Engine.Logging;
using Tarn.Engine.Net;
using Tarn.Engine.Platform;
using Tarn.Engine.Storage;

/// <summary>
/// The configuration database (<c>Mgr.Sqlite</c>): unpacks the "Config" source of the bundle set into the temporary
/// cache directory, reuses that file while neither it nor its source changed, and keeps it open read-only.
/// </summary>
/// <remarks>
/// Two stored digests tie the cached file to its source: "CONFIG_SOURCES_MD5" (the packed source) and "CONFIG_MD5"
/// (the unpacked file). A new source, an edited or missing file, or a cleared "CONFIG_MD5" leads to a rebuild.
/// </remarks>
public class SqliteMgr : BaseMgr<SqliteMgr>, IConfigDatabase
{
    public const string ConfigDBName = "temp";
    public const string CONFIG_MD5 = "CONFIG_MD5";
    public const string CONFIG_SOURCES_MD5 = "CONFIG_SOURCES_MD5";

    /// <summary>The open read-only connection the game code queries.</summary>
    public SQLiteConnection? Connection { get; set; }

    public string? ConfigMD5 { get; private set; }

    public string? ConfigSourcesMD5 { get; private set; }

    public string DBPath { get; private set; } = string.Empty;

    public string SourcesPathURL { get; private set; } = string.Empty;

    /// <summary>Prepares and opens the database; yields no text on success, the error text to show otherwise.</summary>
    public async CTask<string?> Initialize()
    {
        ConfigMD5 = KeyValues.HasKey(CONFIG_MD5) ? KeyValues.GetString(CONFIG_MD5) : null;
        ConfigSourcesMD5 = KeyValues.HasKey(CONFIG_SOURCES_MD5) ? KeyValues.GetString(CONFIG_SOURCES_MD5) : null;
        DBPath = Path.Combine(Application.temporaryCachePath, ConfigDBName);
        SourcesPathURL = (Mgr.VersionCheck is { IsUseStreamingConfig: true } ? AppSetting.StreamingAssetsURL : AppSetting.PersistentDataURL) + AppSetting.ConfigName;

        var rebuild = string.IsNullOrEmpty(ConfigMD5);
        if (!rebuild)
        {
            var sourceUnchanged = await MD5Utils.MD5FileURL(SourcesPathURL, ConfigSourcesMD5 ?? string.Empty);
            if (!File.Exists(DBPath))
            {
                EngineLog.Warning($"Configuration database '{DBPath}' is missing; it is rebuilt from its source.");
                rebuild = true;
            }
            else if (!sourceUnchanged || !MD5Utils.SameDigest(ConfigMD5, MD5Utils.MD5File(DBPath)))
            {
                if (sourceUnchanged) EngineLog.Warning($"Configuration database '{DBPath}' does not match its recorded digest (damaged or edited); it is rebuilt from its source.");
                File.Delete(DBPath);
                rebuild = true;
            }
        }
        if (rebuild && !await createNewDBFile()) return VerCheckLang.ConfigInit_Error;
        return Open();
    }

    string? Open()
    {
        try
        {
            using var span = FrameProfile.Span("config open");
            Connection?.Dispose();
            Connection = new SQLiteConnection(DBPath, SQLiteOpenFlags.ReadOnly, storeDateTimeAsTicks: false);
            var count = Connection.CreateCommand("select count(*) from sqlite_master").ExecuteScalar<int>();
            if (count != 0) return null;
            EngineLog.Error($"Configuration database '{DBPath}' holds no schema.");
            ConfigHaveUpdate();
            return VerCheckLang.ConfigInit_Error;
        }
        catch (SQLiteException e)
        {
            EngineLog.Error($"Configuration database '{DBPath}' cannot be opened: {e.Message}");
            ConfigHaveUpdate();
            return VerCheckLang.ConfigInit_Error + "\n" + e.Message;
        }
    }

    /// <summary>Rebuilds the database file from the packed source; false when the source cannot be read.</summary>
    public async CTask<bool> createNewDBFile()
    {
        EngineLog.Info($"Unpacking the configuration database from {SourcesPathURL}.");
        using var request = WebRequest.Get(SourcesPathURL);
        await request.SendWebRequest();
        if (request.error is not null)
        {
            EngineLog.Error(request.error + " URL:" + SourcesPathURL);
            return false;
        }
        var source = request.data ?? [];
        byte[] unpacked;
        using var span = FrameProfile.Span("config unpack");
        try
        {
            unpacked = ZipUtils.Decompress(source);
        }
        catch (InvalidDataException e)
        {
            // A source damaged on disk takes the configuration error road and is downloaded again at the next start.
            EngineLog.Error($"Configuration source {SourcesPathURL} cannot be unpacked: {e.Message}");
            if (Mgr.VersionCheck is not { IsUseStreamingConfig: true }) StoredFileCheck.DropIfDamaged(AppSetting.ConfigName);
            return false;
        }
        KeyValues.SetString(CONFIG_SOURCES_MD5, MD5Utils.MD5ByteFile(source));

        // An open connection would keep the old file's content visible; the new file replaces it whole.
        Connection?.Dispose();
        Connection = null;
        AtomicFile.WriteAllBytes(DBPath, unpacked);
        ConfigMD5 = MD5Utils.MD5ByteFile(unpacked);
        KeyValues.SetString(CONFIG_MD5, ConfigMD5);
        KeyValues.Save();
        return true;
    }

    /// <summary>Forgets the database file's digest so that the next <see cref="Initialize"/> rebuilds the file.</summary>
    public void ConfigHaveUpdate()
    {
        KeyValues.DeleteKey(CONFIG_MD5);
        KeyValues.Save();
        ConfigMD5 = null;
    }

    public override void Dispose()
    {
        base.Dispose();
        Connection?.Dispose();
        Connection = null;
    }
}
