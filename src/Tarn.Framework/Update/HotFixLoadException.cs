/// <summary>The hot-fix assembly could not be loaded: unreadable, unsigned, badly signed, or not a usable hot-fix assembly.</summary>
public sealed class HotFixLoadException : Exception
{
    public HotFixLoadException(string message)
        : base(message)
    {
    }

    public HotFixLoadException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
