/// <summary>Text helpers.</summary>
public static class StringUtil
{
    /// <summary>
    /// The text in front of the <paramref name="cIndex"/>-th occurrence (from 0) of <paramref name="c"/>; when there
    /// are fewer occurrences, the text in front of the last one; without any, or with a negative index, the text itself.
    /// </summary>
    public static string SubstringIndexOf(string str, char c, int cIndex)
    {
        ArgumentNullException.ThrowIfNull(str);
        if (cIndex < 0) return str;
        var count = 0;
        var last = -1;
        for (var i = 0; i < str.Length; i++)
        {
            if (str[i] != c) continue;
            if (count == cIndex) return str[..i];
            count++;
            last = i;
        }
        return last >= 0 ? str[..last] : str;
    }
}
