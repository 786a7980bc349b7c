namespace Tarn.Scripting.Tests.Framework;

/// <summary>A generic method the host redirects for hot-fix callers, like a record reader.</summary>
public static class Records
{
    public static T Read<T>(string[] cells) where T : new() => new();
}
