namespace Tarn.Engine.Platform.Java;

/// <summary>A Java call failed: the method does not exist, threw, or returned a value of another type.</summary>
public class JavaException : Exception
{
    public JavaException(string message) : base(message) { }

    public JavaException(string message, Exception inner) : base(message, inner) { }
}

/// <summary>The call needs the Android side, which this platform does not have.</summary>
public sealed class JavaUnsupportedException : JavaException
{
    public JavaUnsupportedException(string message) : base(message) { }
}
