using System.Reflection;

namespace Tarn.Scripting;

/// <summary>One hot-fix frame of a stack: the method and, when symbols were loaded, its file and line.</summary>
/// <param name="Method">The running method.</param>
/// <param name="FileName">The source file, or null without symbols.</param>
/// <param name="Line">The 1-based line, or 0 without symbols.</param>
/// <param name="Column">The 1-based column, or 0 without symbols.</param>
public sealed record ScriptStackFrame(MethodBase Method, string? FileName, int Line, int Column)
{
    /// <summary>"at Type.Method(Parameters) in File:line N", the file part only with symbols.</summary>
    public override string ToString()
    {
        var parameters = string.Join(", ", Method.GetParameters().Select(p => p.ParameterType.Name));
        var text = $"at {Method.DeclaringType?.FullName}.{Method.Name}({parameters})";
        return FileName is null ? text : $"{text} in {FileName}:line {Line}";
    }
}
