using System.Text.Json;
using Tarn.Engine;
using Tarn.Engine.Platform;
using Tarn.Engine.Storage;

/// <summary>
/// The texts of the start-up flow, from their own packaged table "VersionCheck/VerCheckLang" with Chinese built-in
/// defaults. The table and the language are fixed at the first lookup for the rest of the run.
/// </summary>
public static class VerCheckLang
{
    /// <summary>Languages of the table; stored as "ELangType" by the game.</summary>
    public enum EVLangType
    {
        ZH_CN = 0,
        ZH_TW = 1,
        EN = 2,
        JA = 3,
        KO = 4,
    }

    public const string TableResource = "VersionCheck/VerCheckLang";
    public const string LangTypeKey = "ELangType";

#pragma warning disable CA2211 // the current language is read and set by the hot-fix code
    public static EVLangType defaultLangType = EVLangType.EN;
#pragma warning restore CA2211

    static Dictionary<string, VerLangConfig>? m_dicVerLang;

    public static EVLangType LangType => defaultLangType;

    /// <summary>The table by key, loaded on first use together with the language.</summary>
    /// <exception cref="InvalidDataException">The packaged table is not a JSON array of rows, or repeats a key.</exception>
    public static Dictionary<string, VerLangConfig> dicVerLang
    {
        get
        {
            if (m_dicVerLang is not null) return m_dicVerLang;
            var table = new Dictionary<string, VerLangConfig>(StringComparer.Ordinal);
            if (Resources.Load<TextAsset>(TableResource) is { } asset) Fill(table, asset.text);
            var stored = KeyValues.GetInt(LangTypeKey, -1);
            defaultLangType = stored == -1 ? FromSystemLanguage(Application.systemLanguage) : (EVLangType)stored;
            return m_dicVerLang = table;
        }
    }

    /// <exception cref="InvalidDataException">The text is not a JSON array of rows, or a key is repeated.</exception>
    internal static void Fill(Dictionary<string, VerLangConfig> table, string json)
    {
        VerLangConfig?[]? rows;
        try
        {
            rows = JsonSerializer.Deserialize(json, UpdateJson.Default.VerLangConfigArray);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Language table '{TableResource}' is not a JSON array of rows: {e.Message}", e);
        }
        foreach (var row in rows ?? [])
        {
            if (row is null) continue;
            // A row without a key cannot be looked up; the screen comes up with the rest of the table.
            if (row.id is null)
            {
                CLog.Error($"Language table '{TableResource}' has a row without an id; the row is skipped.");
                continue;
            }
            if (!table.TryAdd(row.id, row)) throw new InvalidDataException($"Language table '{TableResource}' lists the key \"{row.id}\" twice.");
        }
    }

    static EVLangType FromSystemLanguage(SystemLanguage language) => language switch
    {
        SystemLanguage.Chinese or SystemLanguage.ChineseSimplified => EVLangType.ZH_CN,
        SystemLanguage.ChineseTraditional => EVLangType.ZH_TW,
        _ => EVLangType.EN,
    };

    /// <summary>The text of a key in the current language; <paramref name="defVal"/> when the table lacks the key or its text.</summary>
    public static string GetLang(string key, string defVal)
    {
        if (!dicVerLang.TryGetValue(key, out var row)) return defVal;
        var text = defaultLangType switch
        {
            EVLangType.ZH_CN => row.zh_cn,
            EVLangType.ZH_TW => row.zh_tw,
            EVLangType.EN => row.en,
            EVLangType.JA => row.ja,
            EVLangType.KO => row.ko,
            _ => string.Empty,
        };
        return text is null ? defVal : text.Replace("\\n", "\n", StringComparison.Ordinal);
    }

    /// <summary>Forgets the table and the language (a framework runtime starting or going away).</summary>
    internal static void Forget()
    {
        m_dicVerLang = null;
        defaultLangType = EVLangType.EN;
    }

    public static string InitRes => GetLang("InitRes", "初始化资源");
    public static string CheckResInfo => GetLang("CheckResInfo", "检测资源信息");
    public static string Confirm => GetLang("Confirm", "确定");
    public static string Cancel => GetLang("Cancel", "取消");
    public static string ErrorTitle => GetLang("ErrorTitle", "错误提示");
    public static string Request_Version_Error => GetLang("Request_Version_Error", "请求服务器信息失败，可能因为你的网络情况不佳，请检查网络设置，点击确定尝试重新请求!!!");
    public static string Server_Too_Slow => GetLang("Server_Too_Slow", "服务器响应太慢，请稍后点击确定尝试重新请求!!!");
    public static string Content_Verify_Error => GetLang("Content_Verify_Error", "下载的资源无法通过校验，未被使用。点击确定尝试重新请求!!!");
    public static string Version_Platform_Error => GetLang("Version_Platform_Error", "服务器平台配置错误，点击确定尝试重新请求!!!");
    public static string Version_Low => GetLang("Version_Low", "当前版本过低，请前往平台更新最新版本!");
    public static string Version_Download => GetLang("Version_Download", "有最新版本!");
    public static string Version_Update_Download => GetLang("Version_Update_Download", "正在下载安装包 {0}/{1}\n速度:{2}/秒!");
    public static string Version_Download_Complete => GetLang("Version_Download_Complate", "下载完成! 准备安装");
    public static string Version_Update => GetLang("Version_Update", "正在更新资源 {0}/{1}\n速度:{2}/秒");
    public static string Version_Update_Complate => GetLang("Version_Update_Complate", "更新完成!!");
    public static string Version_Update_Error => GetLang("Version_Update_Error", "下载文件失败，可能网络情况不佳,正在重新下载！！！\n{0}");
    public static string Version_Update_TooSlow => GetLang("Version_Update_TooSlow", "服务器发送文件太慢，正在重新下载\n{0}");
    public static string Version_Update_SaveError => GetLang("Version_Update_SaveError", "保存文件失败，可能存储空间不足！！！");
    public static string Version_Update_WriteError => GetLang("Version_Update_WriteError", "保存文件失败！！！\n{0}");
    public static string Content_Stale_Error => GetLang("Content_Stale_Error", "服务器提供的资源比公布的版本旧，未被使用。点击确定尝试重新请求!!!");
    public static string Version_Update_MD5Error => GetLang("Version_Update_MD5Error", "文件MD5效验失败，正在重新下载\n{0}");
    public static string Version_Update_Confirm_Title => GetLang("Version_Update_Confirm_Title", "资源下载");
    public static string Version_Update_Confirm_Content => GetLang("Version_Update_Confirm_Content", "有资源需要下载,大小{0},\n现在是否开始下载？");
    public static string ConfigInit => GetLang("Config_Init", "初始化配置文件");
    public static string Start_Error => GetLang("Start_Error", "游戏无法启动，请重新启动游戏再试；损坏的文件会重新下载!");
    public static string ConfigInit_Error => GetLang("Config_Error", "初始化配置文件失败,可能文件已损坏,请重新安装应用!");
}
