namespace Tarn.Scripting;

/// <summary>A hot-fix assembly (or its symbols) could not be loaded into a script domain.</summary>
public class ScriptLoadException : Exception
{
    public ScriptLoadException(string message)
        : base(message)
    {
    }

    public ScriptLoadException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
