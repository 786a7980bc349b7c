using System.Diagnostics;
using System.Reflection;

namespace Tarn.Scripting;

/// <summary>The hot-fix frames of a stack, innermost first. Its text form has one frame a line.</summary>
public sealed class ScriptStackTrace
{
    private ScriptStackTrace(IReadOnlyList<ScriptStackFrame> frames)
    {
        Frames = frames;
    }

    public IReadOnlyList<ScriptStackFrame> Frames { get; }

    /// <summary>The innermost hot-fix frame, or null when the stack passed through none.</summary>
    public ScriptStackFrame? Innermost => Frames.Count == 0 ? null : Frames[0];

    public override string ToString() => string.Join("\n", Frames);

    internal static ScriptStackTrace From(StackTrace trace, Func<Assembly, bool> isScriptAssembly)
    {
        var frames = new List<ScriptStackFrame>();
        foreach (var frame in trace.GetFrames())
        {
            // A frame whose method the runtime cannot name is dropped, since neither its assembly
            // nor its signature could be told.
            if (frame.GetMethod() is { } method && isScriptAssembly(method.Module.Assembly))
            {
                frames.Add(new ScriptStackFrame(method, frame.GetFileName(), frame.GetFileLineNumber(), frame.GetFileColumnNumber()));
            }
        }
        return new ScriptStackTrace(frames);
    }
}
