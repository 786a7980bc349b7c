namespace Tarn.Scripting;

/// <summary>A script type, or a method of a given name and parameter count, does not exist in a domain.</summary>
public sealed class ScriptMemberNotFoundException : Exception
{
    public ScriptMemberNotFoundException(string message)
        : base(message)
    {
    }
}
