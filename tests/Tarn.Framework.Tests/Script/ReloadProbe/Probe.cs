// A small hot-fix game for the reload tests, compiled in memory with VERSION replaced. Its quit does nothing on
// purpose: whatever it leaves with the framework (a routine, a queued action, a tween, listeners, a component, records
// in the caches) must be released by the host all the same.
using Tarn.Engine;
using Tarn.Engine.Tweening;
using Tarn.Engine.UI;
using Tarn.Framework.Tests.Script;

namespace HotFix_Tarn;

public static class CLog
{
    public static void SetIsShowLog(bool isShow)
    {
    }
}

public static class ILRMainCall
{
    public static object GetLang(string key, int type) => "VERSION:" + key;

    public static void OnFocus()
    {
    }

    public static void OnApplicationQuit() => GameObject.Find("Holder")!.GetComponent<CallbackHolder>()!.Notes.Add("quit VERSION");

    public static void Fail() => throw new InvalidOperationException("probe failure"); // fail-line
}

public static class Main
{
    public const string Version = "VERSION";

    public static int Frames { get; private set; }

    public static int Ticks { get; private set; }

    public static string Read { get; private set; } = "";

    /// <summary>What the previous build handed over on a reload, and what Start found of it (the hand-over comes first).</summary>
    public static string Restored { get; private set; } = "";

    public static string StartedWithState { get; private set; } = "";

    public static string SaveState() => "{\"from\":\"VERSION\",\"frames\":" + Frames + "}";

    public static void RestoreState(string json) => Restored = json;

    public static void Start()
    {
        var label = GameObject.Find("Label")!.GetComponent<Text>()!;
        label.text = Version;
        Mgr.Task.Manager.Run(Tick());
        Mgr.Task.Manager.Run(Fail());
        GameObject.Find("Button")!.GetComponent<Button>()!.onClick.AddListener(() => label.text = Version + " clicked");
        var holder = GameObject.Find("Holder")!.GetComponent<CallbackHolder>()!;
        holder.Callback = () => Frames++;
        holder.State = new Record();
        var probe = new GameObject("Probe").AddComponent<ProbeBehaviour>();
        probe.gameObject.SendMessage("Ping", "start");
        float value = 0;
        Tween.To(() => value, v => value = v, 1f, 1000f).OnComplete(() => Frames++);
        Mgr.MainThread.Invoke(() => Frames++);
        World.Current!.QuitRaised += () => Frames++;
        Read = ReadConfig();
        StartedWithState = Restored;
    }

    public static void Update(float deltaTime) => Frames++;

    public static string ReadConfig()
    {
        var connection = Mgr.Sqlite.Connection!;
        var rows = connection.CreateCommand("select * from \"" + connection.GetMapping(typeof(Row), CreateFlags.None).TableName + "\"").ExecuteQuery(typeof(Row));
        var record = ConfigUtils.ToObject<Record>(["7", "seven"]);
        return rows.Count + ":" + ((Row)rows[0]).Title?.Key + ":" + record.Name;
    }

    static async CTask Tick()
    {
        while (true)
        {
            await RoutineBase.WaitForNextFrame();
            Ticks++;
        }
    }

    static async CTask Fail()
    {
        await RoutineBase.WaitForNextFrame();
        throw new InvalidOperationException("routine failure of " + Version); // routine-fail-line
    }
}

public sealed class ProbeBehaviour : Component
{
    public int Pings;

    public void Ping(string text) => Pings++;

    protected override void Update() => Pings += 0;
}

[Table("Row")]
public sealed class Row
{
    public int id { get; set; }

    public Lang? Title { get; set; }
}

public sealed class Lang
{
    public Lang(string Key) => this.Key = Key;

    public string Key;
}

public sealed class Record
{
    public int Id;
    public string Name = "";
}
