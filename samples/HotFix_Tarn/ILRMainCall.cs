using HotFix_Tarn.Config;

namespace HotFix_Tarn;

/// <summary>The calls the framework makes into the game: the text lookup, focus and quit, and the SDK events.</summary>
public static class ILRMainCall
{
    /// <summary>The language of "GetLang" with type -1: 0 Chinese, 1 English.</summary>
    public static int LangType { get; set; }

    /// <summary>The framework events received, newest last ("name:argument"), for the game's screens to pick up.</summary>
    public static List<string> Events { get; } = [];

    /// <summary>The text of <paramref name="key"/> in language <paramref name="type"/> (-1: the current one); the key itself when the table has none.</summary>
    public static object GetLang(string key, int type)
    {
        var row = ConfigTables.FindLang(key);
        return row?.Text(type < 0 ? LangType : type) ?? key;
    }

    public static void OnFocus() => Record("OnFocus", "");

    public static void OnApplicationQuit()
    {
        Record("OnApplicationQuit", "");
        Main.Stop();
    }

    public static void login_success(string data)
    {
        Record(nameof(login_success), data);
        LoginScreen.OnLoginSuccess(data);
    }

    public static void login_failure(string data)
    {
        Record(nameof(login_failure), data);
        LoginScreen.OnLoginFailure(data);
    }

    public static void login_SignOut(string data) => Record(nameof(login_SignOut), data);

    public static void login_Switch(string data) => Record(nameof(login_Switch), data);

    public static void accountBind_success(string data) => Record(nameof(accountBind_success), data);

    public static void accountBind_failure(string data) => Record(nameof(accountBind_failure), data);

    public static void accountSwitch_success(string data) => Record(nameof(accountSwitch_success), data);

    public static void accountSwitch_failure(string data) => Record(nameof(accountSwitch_failure), data);

    public static void getBindInfo_success(string data) => Record(nameof(getBindInfo_success), data);

    public static void getBindInfo_failure(string data) => Record(nameof(getBindInfo_failure), data);

    public static void SetGoogleChanel(string data) => Record(nameof(SetGoogleChanel), data);

    public static void AdLoadCallBack(string adEvent)
    {
        Record(nameof(AdLoadCallBack), adEvent);
        LoginScreen.OnAdLoad(adEvent);
    }

    public static void AdPlayCallBack(string adEvent)
    {
        Record(nameof(AdPlayCallBack), adEvent);
        LoginScreen.OnAdPlay(adEvent);
    }

    /// <summary>A play event with its value (the shown advert's data, or the error code of a failed show).</summary>
    public static void AdPlayCallBack(string adEvent, string value)
    {
        Record(nameof(AdPlayCallBack), adEvent + "," + value);
        LoginScreen.OnAdPlay(adEvent);
    }

    /// <summary>A play event with a code and a message (a render or video error).</summary>
    public static void AdPlayCallBack(string adEvent, int code, string message) => Record(nameof(AdPlayCallBack), adEvent + "," + code + "," + message);

    /// <summary>The second adapter's show event with its revenue, unit and network.</summary>
    public static void AdPlayCallBack(string adEvent, string ecpm, string ritId, string adnType) =>
        Record(nameof(AdPlayCallBack), adEvent + "," + ecpm + "," + ritId + "," + adnType);

    static void Record(string name, string argument)
    {
        Events.Add(name + ":" + argument);
        CLog.Log(name + " " + argument);
    }
}
