namespace HotFix_Tarn;

/// <summary>A localised text of a configuration record: the key into the language table, shown in the current language.</summary>
public sealed class Lang
{
    public Lang(string Key)
    {
        this.Key = Key;
    }

#pragma warning disable CA1051 // configuration cells are read into public fields
    public string Key;
#pragma warning restore CA1051

    public string Text => (string)ILRMainCall.GetLang(Key, -1);

    public override string ToString() => Text;
}
