namespace Tarn.Scripting;

/// <summary>An exception that left a script method called through the domain, with its hot-fix frames.</summary>
public sealed record ScriptFailure(Exception Exception, ScriptStackTrace Trace);
