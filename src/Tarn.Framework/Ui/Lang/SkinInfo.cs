/// <summary>One skin of a UI: its id, its name (a number) and the saved layouts of its elements.</summary>
[Serializable]
public class SkinInfo
{
#pragma warning disable CA1051 // template data
    public int id;
    public int skinName;
    public List<RectInfo> objRectInfo = [];
#pragma warning restore CA1051
}
