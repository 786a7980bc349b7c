namespace Tarn.Scripting;

/// <summary>A hot-fix method or object cannot be handed to framework code in the requested form.</summary>
public sealed class ScriptBindingException : Exception
{
    public ScriptBindingException(string message)
        : base(message)
    {
    }
}
