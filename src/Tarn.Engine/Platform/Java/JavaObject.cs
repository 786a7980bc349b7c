namespace Tarn.Engine.Platform.Java;

/// <summary>A handle of a Java object, calling its methods by name.</summary>
public sealed class JavaObject
{
    public JavaObject(IJavaObject target)
    {
        Target = target ?? throw new ArgumentNullException(nameof(target));
    }

    public IJavaObject Target { get; }

    public void Call(string method, params object?[] args) => Invoke(method, args);

    /// <summary>Calls a method and converts its result (null gives the default of <typeparamref name="T"/>).</summary>
    public T? Call<T>(string method, params object?[] args) =>
        JavaValues.Convert<T>(Invoke(method, args), $"{Target.ClassName}.{method}");

    object? Invoke(string method, object?[]? args)
    {
        ArgumentException.ThrowIfNullOrEmpty(method);
        try
        {
            return Target.Invoke(method, args ?? []);
        }
        catch (JavaException)
        {
            throw;
        }
        catch (Exception e)
        {
            // The Java side reports its failures as Java exceptions in the caller, whatever their kind.
            throw new JavaException($"{Target.ClassName}.{method} failed: {e.Message}", e);
        }
    }
}
